namespace GamePlatform.Common;

/// <summary>Limits and timeouts of the process's one HTTP client, taken from the settings at start-up.</summary>
public sealed record HttpServiceOptions
{
    /// <summary>Longest wait for a connection to a server (DNS and TCP/TLS handshake).</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The deadline of a request that names none of its own.</summary>
    public TimeSpan DefaultRequestTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Connections open to one server at a time; further requests queue for one.</summary>
    public int MaxConnectionsPerServer { get; init; } = 16;

    /// <summary>How long a pooled connection is reused, so that a changed server address is picked up.</summary>
    public TimeSpan PooledConnectionLifetime { get; init; } = TimeSpan.FromMinutes(5);

    public int MaxAutomaticRedirections { get; init; } = 5;
}
