namespace GamePlatform.Framework;

/// <summary>Limits of the process's one HTTP client (every request of the launch flow and the downloads).</summary>
public sealed class HttpSetting
{
    /// <summary>Seconds to wait for a connection to a server.</summary>
    public double ConnectTimeoutSeconds { get; set; } = 15;

    /// <summary>Seconds a request may take when it names no deadline of its own.</summary>
    public double DefaultTimeoutSeconds { get; set; } = 30;

    /// <summary>Connections open to one server at a time.</summary>
    public int MaxConnectionsPerServer { get; set; } = 16;

    /// <summary>Seconds a pooled connection is reused before a new one is opened.</summary>
    public double PooledConnectionLifetimeSeconds { get; set; } = 300;
}
