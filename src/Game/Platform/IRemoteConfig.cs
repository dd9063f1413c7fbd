namespace LittleFixes.Game;

/// <summary>How the last fetch of remote values went.</summary>
public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

/// <summary>Why the last fetch failed; told apart when <see cref="LastFetchStatus.Failure"/>.</summary>
public enum FetchFailureReason
{
    None = 0,
    /// <summary>The server asked us to come back later (HTTP 429).</summary>
    Throttled = 1,
    /// <summary>No usable reply: no network, a time-out, an HTTP error or a reply that is not an object of key to text.</summary>
    Error = 2,
}

public readonly record struct FetchInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason);

/// <summary>
/// Remote tuning values: registered defaults, overlaid by the values last activated. Fetching brings new
/// values in without changing what <see cref="GetString"/> answers; activating makes them current (and,
/// in the desktop service, keeps them for later launches).
/// </summary>
public interface IRemoteConfig
{
    ServiceTask SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults);

    /// <summary>Fetches, unless values fetched less than <paramref name="cacheExpiration"/> ago are at hand.</summary>
    ServiceTask FetchAsync(TimeSpan cacheExpiration);

    ServiceTask ActivateAsync();

    /// <summary>A fetch under the service's own cache expiry, then an activation.</summary>
    ServiceTask FetchAndActivateAsync();

    FetchInfo Info { get; }

    /// <summary>The current text of a key: activated, else the default, else the empty text.</summary>
    string GetString(string key);
}

/// <summary>What the start-up check of the analytics services found; every status but <see cref="Available"/> is a failure.</summary>
public enum DependencyStatus
{
    Available = 0,
    /// <summary>The data folder is missing and cannot be made.</summary>
    DataFolderMissing = 1,
    /// <summary>The data folder exists but nothing can be written in it.</summary>
    DataFolderNotWritable = 2,
}

/// <summary>The services' start-up check and their default instance.</summary>
public interface IServicesApp
{
    /// <summary>Checks (and where it can, mends) what the services need; the continuation may run on any thread.</summary>
    ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync();

    IRemoteConfig RemoteConfig { get; }
}
