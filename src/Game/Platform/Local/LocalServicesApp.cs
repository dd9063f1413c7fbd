using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The desktop build's analytics app: everything it keeps lives in the data folder, so its start-up check
/// is that the folder is there and takes a file. The check is a few file operations and finishes at once.
/// </summary>
public sealed class LocalServicesApp : IServicesApp
{
    private const string ProbeName = ".services-check";

    private readonly string _dataDirectory;
    private readonly Func<IRemoteConfig> _makeRemoteConfig;
    private IRemoteConfig? _remoteConfig;

    public LocalServicesApp(string dataDirectory, Func<IRemoteConfig> makeRemoteConfig)
    {
        _dataDirectory = dataDirectory;
        _makeRemoteConfig = makeRemoteConfig;
    }

    public IRemoteConfig RemoteConfig => _remoteConfig ??= _makeRemoteConfig();

    public ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync() => ServiceTask<DependencyStatus>.Done(Check(_dataDirectory));

    /// <summary>Makes the folder if missing, then writes and removes a small file in it.</summary>
    public static DependencyStatus Check(string dataDirectory)
    {
        try { Directory.CreateDirectory(dataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return DependencyStatus.DataFolderMissing;
        }
        try
        {
            using var probe = new FileStream(Path.Combine(dataDirectory, ProbeName), FileMode.Create, FileAccess.Write,
                FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(1);
            probe.Flush();
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return DependencyStatus.DataFolderNotWritable;
        }
    }
}
