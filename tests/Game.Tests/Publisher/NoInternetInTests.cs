using System.Runtime.CompilerServices;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

internal static class NoInternetInTests
{
    /// <summary>
    /// Every run of the game in these tests starts the publisher layer; its server is a loopback port that refuses,
    /// so no test reaches the internet (a test that wants a server points its own runtime's settings at one).
    /// </summary>
    [ModuleInitializer]
    internal static void PointThePublisherAtARefusingPort()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PublisherSettings.ServerUrlVariable)))
            Environment.SetEnvironmentVariable(PublisherSettings.ServerUrlVariable, PublisherWorld.RefusingServer);
    }
}
