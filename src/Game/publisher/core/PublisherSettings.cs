using Engine.Hosting;

namespace QuorvelinSpace;

/// <summary>
/// How this run reaches the publisher's server: its base address, the app token its requests carry, and the
/// bounds that keep a slow or hostile server from holding up or flooding the game. One per runtime; a test
/// points its own runtime elsewhere without touching the process's environment.
/// </summary>
public sealed class PublisherSettings
{
    /// <summary>The environment variable that overrides <see cref="DefaultServerUrl"/> (a test server, a proxy).</summary>
    public const string ServerUrlVariable = "WAYSTATION_PUBLISHER_URL";

    public const string DefaultServerUrl = "https://api.quorvelin.com";

    /// <summary>The app token shipped with the build; a setting so a build can carry its own.</summary>
    public const string DefaultAppToken = "4e9b2c70-8f15-4d3a-b6c1-92a7e05d3f18";

    public PublisherSettings()
        : this(Environment.GetEnvironmentVariable)
    {
    }

    /// <summary>The settings with the server address <paramref name="variable"/> gives for <see cref="ServerUrlVariable"/>, else the default.</summary>
    public PublisherSettings(Func<string, string?> variable)
    {
        var fromEnvironment = variable(ServerUrlVariable);
        ServerUrl = string.IsNullOrWhiteSpace(fromEnvironment) ? DefaultServerUrl : fromEnvironment.Trim();
    }

    /// <summary>The server's base address (scheme, host, port, optionally a path prefix).</summary>
    public string ServerUrl { get; set; }

    /// <summary>The bearer token of the first configuration request. Never written to the log or a file.</summary>
    public string AppToken { get; set; } = DefaultAppToken;

    /// <summary>How long one request may take, connection and body together, before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The largest answer read; a longer one is refused, so a wrong or hostile server cannot fill memory.</summary>
    public long MaxResponseBytes { get; set; } = 4L * 1024 * 1024;

    /// <summary>How many redirects a request follows before it fails.</summary>
    public int MaxRedirects { get; set; } = 5;

    /// <summary>The current runtime's settings.</summary>
    public static PublisherSettings Current => FacadeState.Current<PublisherSettings>();

    public static PublisherSettings Of(EngineRuntime? runtime) => FacadeState.Of<PublisherSettings>(runtime);
}
