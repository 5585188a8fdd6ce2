using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tilepark.Engine;
using Tilepark.Game.Comforts;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Desktop;

public static class Program
{
    /// <summary>The exit code when the data folder is a file, cannot be made or cannot be written.</summary>
    public const int FolderUnusableExitCode = 2;

    /// <summary>The exit code when another copy of the game holds the data folder.</summary>
    public const int FolderInUseExitCode = 3;

    /// <summary>The exit code when no window can be opened (no display, or a GL driver that refuses one).</summary>
    public const int NoWindowExitCode = 4;

    public static int Main(string[] args)
    {
        StartTimings.Note("main entered");
        if (args.Length > 0 && args[0] == "simulate")
        {
            return SimulateCommand.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "parks")
        {
            return ParksCommand.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "pack-bundle")
        {
            return HostServices.PackBundleCommand.Run(args[1..]);
        }
        if (ArgReader.ParseOrAnswer(args, Options.Parse, Options.Usage, out int exitCode) is not { } options)
        {
            return exitCode;
        }
        try
        {
            return options.isBench ? BenchPark.InThrowawayFolder(options, RunBench) : Run(options);
        }
        catch (DataFolderException ex)
        {
            return Report(ex);
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return NoWindowExitCode;
        }
    }

    /// <summary>One line on the error stream, no stack trace: the player can act on the message alone.</summary>
    internal static int Report(DataFolderException ex)
    {
        Console.Error.WriteLine(ex.Message);
        return ex is DataFolderInUseException ? FolderInUseExitCode : FolderUnusableExitCode;
    }

    private static int RunBench(Options options) =>
        options.benchDraw is int n ? BenchDraw.Run(options, n)
        : options.benchCity is int b ? BenchCity.Run(options, b)
        : options.benchStereo is int st ? BenchStereo.Run(options, st)
        : options.benchPlay is int pl ? BenchPlay.Run(options, pl)
        : BenchPictures.Run(options, options.benchPictures!.Value);

    private static int Run(Options options) =>
        options.showcase is { } kind ? BenchPark.InThrowawayFolder(options, o => RunShowcase(o, kind)) : RunGame(options);

    /// <summary>A staged park for a picture: the city opens, and a few frames later the park is laid out and the view opened.</summary>
    private static int RunShowcase(Options options, string kind)
    {
        using Host host = Host.Open(options, benchmark: false);
        World world = host.world;
        Showcase.Prepare(world);
        host.game.LoadScene(options.scene ?? "scene1");
        long frame = 0;
        host.Loop(options.frames ?? 240, options.screenshot, _ =>
        {
            if (++frame == 3)
            {
                Showcase.Stage(world, kind);
            }
        });
        return 0;
    }

    private static int RunGame(Options options)
    {
        using Host host = Host.Open(options, benchmark: false);
        World world = host.world;
        string scene = options.scene ?? GameSetup.FirstScene;
        BenchPark.RegisterSeeded(world, scene);
        if (!world.scenes.Contains(scene))
        {
            Console.Error.WriteLine($"There is no scene named '{scene}'. Scenes: {string.Join(", ", world.scenes.names)}");
            return 2;
        }
        host.game.LoadScene(scene);
        host.Loop(options.frames, options.screenshot);
        return 0;
    }
}

/// <summary>The composition root: the game's headless host with real services, plus the window, its input and drawing.</summary>
internal sealed class Host : IDisposable
{
    private readonly Fonts _fonts;
    private readonly SceneRenderer _renderer;
    private readonly InputBridge _input;
    private AudioOut _audio = AudioOut.Silent();

    private Host(GameHost game, Fonts fonts, SceneRenderer renderer, InputBridge input)
    {
        this.game = game;
        _fonts = fonts;
        _renderer = renderer;
        _input = input;
    }

    public GameHost game { get; }
    public World world => game.world;
    public SceneRenderer renderer => _renderer;

    /// <summary>Told after each frame is shown, while --timings asks for the start's timings.</summary>
    private StartTimings? _timings;

    public static Host Open(Options options, bool benchmark)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var game = new GameHost(new GameHostOptions
        {
            dataDir = options.dataDir ?? FileSettingsStore.DefaultDataFolder(GameInfo.DataFolderName),
            park = options.park,
            clock = new SystemClock(),
            seed = options.seed,
            log = log,
            screenWidth = options.width,
            screenHeight = options.height,
            language = options.language,
            systemCulture = CultureInfo.CurrentUICulture.Name,
        });
        StartTimings.Note("game set up");
        DayClock.Of(game.world).fixedHour = options.timeOfDay;
        InputBridge? input = null;
        try
        {
            return OpenWindow(game, options, benchmark, input = OpenInput(game, options));
        }
        catch
        {
            // Nothing was played, so there is nothing to save: the folder and the log are let go as they are.
            input?.Dispose();
            game.Dispose();
            throw;
        }
    }

    private static InputBridge OpenInput(GameHost game, Options options)
    {
        game.world.gestures.dragStepPixels = InputBridge.DragStepPixels;
        HostServices.HostSetup.Attach(game, options, Raylib.SetClipboardText);
        game.log.Info($"{GameInfo.Title} starting; data folder {game.dataFolder}");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The input's own X connection opens before the driver probe's window closes: a virtual
        // screen resets when its last client leaves, and the game's window would then find none.
        return new InputBridge();
    }

    private static Host OpenWindow(GameHost game, Options options, bool benchmark, InputBridge input)
    {
        Log log = game.log;
        // The settings screen's choices, unless the command line says otherwise.
        ISettingsStore stored = game.world.settings;
        bool? msaaWanted = options.msaa ?? GameSettings.GetMultisampling(stored);
        string? renderer = msaaWanted == null ? Multisampling.ProbeRenderer() : null;
        bool msaa = Multisampling.Choose(msaaWanted, renderer);
        StartTimings.Note(renderer != null ? "driver probed" : "settings read");
        bool fullscreen = options.fullscreen || GameSettings.Flag(stored, GameSettings.Fullscreen);
        bool sizeStored = false;
        if (!options.sizeGiven && GameSettings.GetWindowSize(stored) is (int w, int h))
        {
            sizeStored = true;
            (options.width, options.height) = WindowOpening.ScreenSize() is { } screen
                ? WindowSettings.FitStored(stored, log, (w, h), screen)
                : (w, h);
        }
        ConfigFlags flags = ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0);
        if (!benchmark)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (fullscreen)
        {
            flags |= ConfigFlags.FullscreenMode;
        }
        Raylib.SetConfigFlags(flags);
        WindowOpening.Open(options.width, options.height, GameInfo.Title);
        // Raylib adds configuration flags up rather than replacing them, so the probe's hidden
        // window would otherwise hide this one too.
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        if (sizeStored && !fullscreen)
        {
            // Where the screen is known only once a window is open, the window is held to it now.
            int monitor = Raylib.GetCurrentMonitor();
            (int fw, int fh) = WindowSettings.FitStored(stored, log, (options.width, options.height),
                (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)));
            if ((fw, fh) != (options.width, options.height))
            {
                (options.width, options.height) = (fw, fh);
                Raylib.SetWindowSize(fw, fh);
            }
        }
        log.Info($"Drawing with {Multisampling.RendererName() ?? "an unknown GL driver"}, multisampling {(msaa ? "on" : "off")}");
        Raylib.SetWindowMinSize(GameSettings.MinWindowWidth, GameSettings.MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(benchmark ? 0 : 60);
        var fonts = new Fonts();
        var host = new Host(game, fonts, new SceneRenderer(fonts) { staticBatches = options.staticBatches, shadows = options.shadows, afterScene = ParkPicture.SaveDue }, input)
        {
            _window = new WindowSettings(stored, fullscreen, options.width, options.height),
            _timings = options.timings ? new StartTimings() : null,
        };
        host._timings?.WindowOpen();
        // Benchmarks measure drawing, not the mixer.
        host._audio = AudioOut.Open(!benchmark && !options.noAudio, log);
        return host;
    }

    private WindowSettings? _window;

    private volatile bool _stopAsked;

    private void StopAtFrameEnd(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopAsked = true;
    }

    /// <summary>Runs frames until the window closes, the game quits, a stop signal comes, or maxFrames have run.</summary>
    public void Loop(int? maxFrames, string? screenshot, Action<double>? frameTimes = null)
    {
        long frame = 0;
        var watch = new Stopwatch();
        // A terminal's Ctrl+C, a logout or a kill without force ends the game as its Quit button does:
        // the loop stops at the end of the frame and the park is saved.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopAtFrameEnd);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopAtFrameEnd);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, StopAtFrameEnd);
        while (!Raylib.WindowShouldClose() && !world.quitRequested && !_stopAsked)
        {
            watch.Restart();
            frame++;
            bool last = maxFrames is int max && frame >= max;
            _window?.Apply();
            world.screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _input.Feed(world.input, world.screen.width, world.screen.height);
            if (_window != null && WindowSettings.TakeToggleKeys(world.input))
            {
                _window.RequestToggle();
                _window.Apply();
            }
            float dt = Raylib.GetFrameTime();
            world.Step(dt is > 0f and < 0.1f ? dt : dt >= 0.1f ? 0.1f : 1f / 60f);
            _audio.Update(world);

            Raylib.BeginDrawing();
            _renderer.Draw(world);
            if (Screenshots.Of(world).Take(world.clock.LocalNow) is { } shot)
            {
                Screenshots.Save(shot, ExportFrame, world.log);
            }
            if (last && screenshot != null)
            {
                SaveScreenshot(screenshot);
            }
            Raylib.EndDrawing();
            if (_timings != null && _timings.Shown(world))
            {
                _timings = null;
            }
            frameTimes?.Invoke(watch.Elapsed.TotalMilliseconds);
            if (last)
            {
                break;
            }
        }
        world.Quit();
        if (Screenshots.Of(world).parkPicture != null)
        {
            // The quit's save asked for the park's picture: one more frame of the park as it was left.
            Raylib.BeginDrawing();
            _renderer.Draw(world);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Saves the frame drawn so far; a place that cannot take it is logged, never thrown, so the quit-time save still runs.</summary>
    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.log.Error($"Could not save the frame to {path}: {ex.Message}");
            return;
        }
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        world.log.Write(ok ? LogLevel.Info : LogLevel.Error, ok ? $"Saved the frame to {full}" : $"Could not save the frame to {full}");
    }

    /// <summary>Writes the frame drawn so far as a PNG; false when the image could not be written.</summary>
    private static bool ExportFrame(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void Dispose()
    {
        _input.Dispose();
        _audio.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
        game.Dispose();
    }
}

/// <summary>Log lines on the terminal too, so a terminal run shows what happens.</summary>
internal sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info, bool toErrorStream = false) : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level < minimum)
        {
            return;
        }
        if (level == LogLevel.Error || toErrorStream)
        {
            Console.Error.WriteLine(line);
        }
        else
        {
            Console.WriteLine(line);
        }
    }
}
