using LittleFixes.Engine;

namespace LittleFixes.Game.App;

/// <summary>
/// Starting the app: read the command line, make the data folder, choose the backend, load the settings,
/// open the first scene and run the loop. Exit codes: 0 done, 1 a script line failed (or the app could
/// not start), 2 bad arguments.
/// </summary>
public static class GameLauncher
{
    public const int ExitBadArguments = 2;

    /// <summary>The scenes by build index: start-up, gameplay, level select.</summary>
    public static readonly string[] BuildScenes = { "Scenes/Loading", "Scenes/Gameplay", "Scenes/MenuLevel" };

    /// <summary>The app's version text ("1.0"), from the game assembly.</summary>
    public static string AppVersion =>
        typeof(GameLauncher).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}" : "1.0";

    /// <summary>
    /// The content folder: the source tree's, when the build named it beside the program (a build of the
    /// checkout, as dotnet run starts it), else the copy a published game carries beside it.
    /// </summary>
    public static string DefaultAssetsDirectory => FindAssets();

    /// <summary>The file a build writes beside the program, naming the source tree's content folder.</summary>
    public const string AssetsPointer = "LittleFixes.assets";

    private static string FindAssets()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Assets");
        try
        {
            var pointer = Path.Combine(AppContext.BaseDirectory, AssetsPointer);
            if (File.Exists(pointer) && File.ReadAllText(pointer).Trim() is { Length: > 0 } named && Directory.Exists(named)) return named;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return beside;
    }

    private static int BadArguments(TextWriter errors, string fault)
    {
        errors.WriteLine(fault);
        errors.WriteLine(LaunchArguments.Usage);
        return ExitBadArguments;
    }

    /// <param name="stateOutput">Standard output: the script's state lines and nothing else.</param>
    /// <param name="errors">Standard error: usage, failing lines and start-up faults.</param>
    /// <param name="assetsDirectory">The content folder; the one beside the executable by default.</param>
    /// <param name="services">What the host is built from; the desktop build's by default.</param>
    public static int Run(string[] args, TextWriter stateOutput, TextWriter errors, string? assetsDirectory = null, HostServices? services = null)
    {
        using var host = Open(args, stateOutput, errors, out int exitCode, assetsDirectory, services);
        if (host == null) return exitCode;
        try { return host.Run(); }
        catch (Exception e)
        {
            // The host has already lost focus and flushed the store on the way out.
            host.KeepRecentInput($"the game stopped on a fault: {e.GetType().Name}");
            errors.WriteLine($"the game stopped on a fault: {e}");
            return GameHost.ExitScriptFailed;
        }
        finally
        {
            // What the event uploads could not send in their grace waits on disk for the next launch.
            EventController.CloseServices(EventStreams.CloseGrace);
        }
    }

    /// <summary>
    /// Everything <see cref="Run"/> does before the loop: the host with its first scene opened, ready to be
    /// stepped frame by frame (benchmarks and tests of whole frames do). Null when there is nothing to run:
    /// bad arguments, help, an authoring switch, or an app that cannot start; <paramref name="exitCode"/> says which.
    /// </summary>
    public static GameHost? Open(string[] args, TextWriter stateOutput, TextWriter errors, out int exitCode, string? assetsDirectory = null,
        HostServices? services = null)
    {
        exitCode = GameHost.ExitOk;
        services ??= new HostServices();
        HostServices.UseGameCulture();
        var options = LaunchArguments.Parse(args, out var argError);
        if (options == null) { exitCode = BadArguments(errors, argError); return null; }
        if (options.ShowHelp)
        {
            stateOutput.WriteLine(LaunchArguments.Usage);
            return null;
        }
        if (options.ShowVersion)
        {
            stateOutput.WriteLine($"Little Fixes {AppVersion}");
            return null;
        }
        string assets = assetsDirectory ?? DefaultAssetsDirectory;
        if (LaunchArguments.CheckFiles(options, assets) is { } fileError) { exitCode = BadArguments(errors, fileError); return null; }
        GameStatics.Reset();
        if (options.LoadTemplateFile != null) { exitCode = AuthoringTools.RewriteStepList(options.LoadTemplateFile, stateOutput, errors); return null; }
        if (options.CreateJsonForLevel != null)
        {
            exitCode = AuthoringTools.PrintCatalogue(options.CreateJsonForLevel.Value, assets, stateOutput, errors);
            return null;
        }

        // A window takes a while to open; meanwhile a worker runs the code its first frame needs, so it runs warm.
        if (!options.Headless) StartUpWarming.Begin(assets);
        string dataDir = DataFolder.Resolve(options.DataDirectory);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"the data folder {dataDir} cannot be made: {e.Message}");
            exitCode = GameHost.ExitScriptFailed;
            return null;
        }

        Script? script = null;
        if (options.ScriptFile != null)
        {
            try { script = Script.Load(options.ScriptFile); }
            catch (ScriptException e)
            {
                errors.WriteLine(e.Message);
                exitCode = GameHost.ExitScriptFailed;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                exitCode = BadArguments(errors, $"--script {options.ScriptFile} cannot be read: {e.Message}");
                return null;
            }
        }

        // Before anything is written: a second copy of the game on the same folder would undo the first one's saves.
        var folderLock = FolderLock.TryTake(dataDir);
        if (folderLock == null)
        {
            exitCode = DataFolderInUse(dataDir, options.Headless ? null : services, errors);
            return null;
        }

        TextWriter? record = null;
        if (options.RecordFile != null)
        {
            try { record = new StreamWriter(options.RecordFile, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" }; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                folderLock.Dispose();
                exitCode = BadArguments(errors, $"--record {options.RecordFile} cannot be written: {e.Message}");
                return null;
            }
        }

        var log = services.CreateLog(dataDir);

        var prefs = OpenPrefs(services, dataDir, log);
        // The settings come before the window, which is opened as they say.
        var settings = SettingsOverrides.Load(log, Path.Combine(assets, "settings.json"), options.SettingsFile);
        if (options.Debug) settings.AddJson("""{ "DataManager": { "enableDebug": true } }""", "--debug", log);
        IPlatform platform;
        var asked = (Width: 0, Height: 0);
        try
        {
            if (options.Headless)
                platform = new HeadlessPlatform(options.ScreenWidth ?? HeadlessPlatform.DefaultWidth, options.ScreenHeight ?? HeadlessPlatform.DefaultHeight);
            else
            {
                asked = options.ScreenWidth is int sw && options.ScreenHeight is int sh ? (sw, sh) : RememberedWindowSize(prefs, log);
                platform = services.CreateWindow(asked.Width, asked.Height, DisplaySettings.From(settings).multisampling, log);
            }
        }
        catch (Exception e)
        {
            record?.Dispose();
            errors.WriteLine($"the window cannot be opened: {e.Message}");
            folderLock.Dispose();
            exitCode = GameHost.ExitScriptFailed;
            return null;
        }

        WindowFactory.HoldLetters(platform, prefs.GetString(GameLanguages.PrefsKey, ""));
        services.Options = options;
        // --level starts in that level, as the developer switches of TestFeature do, over every settings file.
        if (options.Level is int level)
            settings.AddJson($$"""{ "TestFeature": { "loadLv": true, "level": {{level}} } }""", "--level", log);
        string firstScene = options.Scene ?? BuildScenes[0];
        int firstIndex = options.Scene != null ? -1 : 0;
        (GameHost Host, BuiltScene? First) MakeHost()
        {
            var host = new GameHost(platform, new GameHostOptions
            {
                AssetsDirectory = assets,
                DataDirectory = dataDir,
                Log = log,
                Prefs = prefs,
                DataFolderLock = folderLock,
                Script = script,
                Hooks = script != null || record != null ? services.CreateScriptHooks() : null,
                RecordTo = record,
                KeepRecentInput = true,
                StateOutput = stateOutput,
                ErrorOutput = errors,
            });
            GameLanguages.Attach(host.Runtime);
            settings.Attach(host.Runtime);
            services.Attach(host.Runtime);

            if (options.HttpTimeoutSeconds is double timeout) host.Runtime.Http.Timeout = TimeSpan.FromSeconds(timeout);
            host.Runtime.AppVersion = AppVersion;
            // NOTE: a headless run makes nothing worth keeping (no sound is rendered, no art rasterised), and stays
            // the same run after run; only a window keeps its rendered sounds and art between runs.
            if (!platform.IsHeadless) host.Runtime.Cache = new DiskCache(DataFolder.CacheDirectory(), log);
            host.Runtime.UseAudioDevice(WindowFactory.OpenAudio(platform, log));
            host.Runtime.Scenes.SetBuildScenes(BuildScenes);
            return (host, host.BuildScene(firstScene));
        }

        GameHost made;
        BuiltScene? first;
        if (platform is IOpeningWindow { IsOpen: false } opening)
        {
            // The window holds the main thread a while as it opens; meanwhile a worker makes the host and reads and
            // builds the first scene (nothing else touches them until it is done), and the main thread opens it.
            // The pictures the last such start drew first are read from the disk cache meanwhile too.
            var firstPictures = new StartUpPictures(firstScene, asked.Width, asked.Height);
            var making = Task.Run(() =>
            {
                var made = MakeHost();
                firstPictures.ReadAhead(made.Host.Runtime);
                made.Host.FirstFrameShown += () => _ = firstPictures.Remember(made.Host.Runtime);
                // Its pictures' drawings are read on a worker too: they are what a first launch spends longest on.
                var pictures = made.Host.Runtime.Assets.Loaded<Sprite>();
                Task.Run(() => pictures.ForEach(static p => p.ReadDrawing()));
                return made;
            });
            try { opening.OpenWindow(); }
            catch (Exception e)
            {
                try { making.Wait(); }
                catch (AggregateException) { }
                if (making.IsCompletedSuccessfully) making.Result.Host.Dispose();
                else folderLock.Dispose();
                record?.Dispose();
                errors.WriteLine($"the window cannot be opened: {e.Message}");
                exitCode = GameHost.ExitScriptFailed;
                return null;
            }
            (made, first) = making.GetAwaiter().GetResult();
        }
        else (made, first) = MakeHost();
        if (first != null) made.OpenScene(first, firstIndex);
        return made;
    }

    /// <summary>One line on standard error, and for a window launch a small window saying it; nothing is written.</summary>
    private static int DataFolderInUse(string dataDir, HostServices? window, TextWriter errors)
    {
        string line = $"the data folder {dataDir} is in use by another copy of the game; this one quits without touching it";
        errors.WriteLine(line);
        if (window != null)
        {
            try { window.ShowNotice("Little Fixes is already running", $"Another copy of the game is using\n{dataDir}.\nClose it first, or start this one with its own --data-dir."); }
            catch (Exception e) { errors.WriteLine($"the window cannot be opened: {e.Message}"); }
        }
        return GameHost.ExitScriptFailed;
    }

    /// <summary>The window's size from the last run; the default size, with one log line, when what is stored is no size.</summary>
    private static (int, int) RememberedWindowSize(KeyValueStore prefs, Log log)
    {
        var stored = prefs.GetString(DesktopManners.PrefsKey, "");
        if (stored.Length == 0) return (WindowFactory.DefaultWidth, WindowFactory.DefaultHeight);
        if (DesktopManners.TryParse(stored, out int w, out int h)) return (w, h);
        log.Error($"prefs {DesktopManners.PrefsKey}: the window size \"{(stored.Length > 20 ? stored[..20] + "..." : stored)}\" is not WIDTHxHEIGHT within {DesktopManners.MinWidth}x{DesktopManners.MinHeight}..16384x16384; the window opens at {WindowFactory.DefaultWidth}x{WindowFactory.DefaultHeight}");
        return (WindowFactory.DefaultWidth, WindowFactory.DefaultHeight);
    }

    /// <summary>
    /// The store; it reports a bad prefs.json itself and never throws, but should it ever, the game still
    /// starts on a memory-only store and leaves the file as it is, so nothing the player earned is overwritten.
    /// </summary>
    private static KeyValueStore OpenPrefs(HostServices services, string dataDir, Log log)
    {
        try { return services.CreatePrefs(dataDir, log); }
        catch (Exception e)
        {
            log.Error($"{Path.Combine(dataDir, FileKeyValueStore.FileName)} cannot be opened ({e.GetType().Name}: {e.Message}); this run keeps its settings in memory only");
            return new KeyValueStore();
        }
    }
}
