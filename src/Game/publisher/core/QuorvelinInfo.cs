using QuorvelinSpace;

/// <summary>A read-only view of the layer's identity; each member reads the current runtime's value.</summary>
public sealed class QuorvelinInfo
{
    public string gameId => QuorvelinConfig.gameId;
    public string deviceId => QuorvelinManager.deviceId;
    public string deviceIDFA => QuorvelinManager.deviceIDFA;
    public string sessionId => QuorvelinManager.sessionId;
    public string deviceOS => QuorvelinManager.deviceOS;
    public string deviceModel => QuorvelinManager.device;
    public string gameVersion => QuorvelinManager.appVersion;
    public string country => QuorvelinManager.country;
    public string countryCode => QuorvelinManager.countryCode;
    public string liveVersion => QuorvelinManager.liveVersion;
}
