using System.Diagnostics;
using Raylib_cs;
using Tilepark.Engine;
using Tilepark.Game;

namespace Tilepark.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (HelpRequested)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        return options.benchDraw is int n ? BenchDraw.Run(options, n) : Run(options);
    }

    private static int Run(Options options)
    {
        using Host host = Host.Open(options, benchmark: false);
        World world = host.world;
        string scene = options.scene ?? GameSetup.FirstScene;
        if (!world.scenes.Contains(scene))
        {
            Console.Error.WriteLine($"There is no scene named '{scene}'. Scenes: {string.Join(", ", world.scenes.names)}");
            return 2;
        }
        world.LoadSceneNow(scene);
        host.Loop(options.frames, options.screenshot);
        return 0;
    }
}

/// <summary>The composition root: the window, the world with real services, and the frame loop.</summary>
internal sealed class Host : IDisposable
{
    private readonly Fonts _fonts;
    private readonly SceneRenderer _renderer;
    private readonly InputBridge _input = new();

    private readonly FileLogSink _fileLog;

    private Host(World world, Fonts fonts, SceneRenderer renderer, FileLogSink fileLog)
    {
        this.world = world;
        _fonts = fonts;
        _renderer = renderer;
        _fileLog = fileLog;
    }

    public World world { get; }
    public SceneRenderer renderer => _renderer;

    public static Host Open(Options options, bool benchmark)
    {
        string dataFolder = Path.GetFullPath(options.dataDir ?? FileSettingsStore.DefaultDataFolder(GameInfo.DataFolderName));
        Directory.CreateDirectory(dataFolder);
        var clock = new SystemClock();
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var fileLog = new FileLogSink(dataFolder, GameInfo.LogFileName, clock);
        log.AddSink(fileLog);
        World? world = null;
        var platform = new DesktopPlatform(dataFolder, log, () => world?.Quit());
        world = new World(new WorldOptions
        {
            clock = clock,
            seed = options.seed,
            log = log,
            settings = new FileSettingsStore(dataFolder, log, clock),
            platform = platform,
            screenWidth = options.width,
            screenHeight = options.height,
        });
        world.gestures.dragStepPixels = InputBridge.DragStepPixels;
        log.Info($"{GameInfo.Title} starting; data folder {dataFolder}");
        GameState.ResetAll();
        GameSetup.Register(world);

        ConfigFlags flags = ConfigFlags.ResizableWindow | (options.msaa ? ConfigFlags.Msaa4xHint : 0);
        if (!benchmark)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (options.fullscreen)
        {
            flags |= ConfigFlags.FullscreenMode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.width, options.height, GameInfo.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(benchmark ? 0 : 60);
        var fonts = new Fonts();
        return new Host(world, fonts, new SceneRenderer(fonts), fileLog);
    }

    /// <summary>Runs frames until the window closes, the game quits, or maxFrames have run.</summary>
    public void Loop(int? maxFrames, string? screenshot, Action<double>? frameTimes = null)
    {
        long frame = 0;
        var watch = new Stopwatch();
        while (!Raylib.WindowShouldClose() && !world.quitRequested)
        {
            watch.Restart();
            frame++;
            bool last = maxFrames is int max && frame >= max;
            world.screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _input.Feed(world.input, world.screen.width, world.screen.height);
            float dt = Raylib.GetFrameTime();
            world.Step(dt is > 0f and < 0.1f ? dt : dt >= 0.1f ? 0.1f : 1f / 60f);

            Raylib.BeginDrawing();
            _renderer.Draw(world);
            if (last && screenshot != null)
            {
                SaveScreenshot(screenshot);
            }
            Raylib.EndDrawing();
            frameTimes?.Invoke(watch.Elapsed.TotalMilliseconds);
            if (last)
            {
                break;
            }
        }
        world.Quit();
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        world.log.Write(ok ? LogLevel.Info : LogLevel.Error, ok ? $"Saved the frame to {full}" : $"Could not save the frame to {full}");
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
        _fileLog.Dispose();
    }
}

/// <summary>Log lines on standard output too, so a terminal run shows what happens.</summary>
internal sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error)
        {
            Console.Error.WriteLine(line);
        }
        else
        {
            Console.WriteLine(line);
        }
    }
}
