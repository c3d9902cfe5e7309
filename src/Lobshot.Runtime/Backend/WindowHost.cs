using System.Diagnostics;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;

using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Runs an engine in the game's native window. Each frame, in order: focus check (losing focus or minimising pauses:
/// scaled time 0, sound paused, <see cref="AppLifecycle"/> told); input copied into the engine; window keys (F11
/// fullscreen, read from that input so a tap shorter than a frame still counts); <see cref="BeforeFrame"/>; the engine's frame; the drawing (world, then screen UI
/// and debug overlays); a screenshot on the last frame when asked; then the wait that holds the target frame rate.
/// Everything runs on the thread that called <see cref="Run"/>, which must be the one that created the host.
/// </summary>
public sealed partial class WindowHost : IFrameHost, IDisposable
{
    /// <summary>The process's exit code when no window can be opened.</summary>
    public const int NoWindowExitCode = 4;

    private const int MinWidth = WindowOptions.MinWidth;
    private const int MinHeight = WindowOptions.MinHeight;

    private readonly Engine _engine;
    private readonly WindowOptions _options;
    private readonly InputBridge _input = new();
    private readonly HandOverPolicy _handOver = new();
    private GpuTextureCache? _textures;
    private SceneRenderer? _scene;
    private FontCache? _fonts;
    private OverlayRenderer? _overlay;
    private RaylibAudioOutput? _audio;
    private bool _open;
    private bool _focusedOnce;
    private bool _scenePrepared;

    private WindowHost(Engine engine, WindowOptions options)
    {
        _engine = engine;
        _options = options;
        Stats = options.Stats ? new FrameStats() : null;
        _sceneLoads = options.Stats ? new SceneLoadFrames(engine.Scenes) : null;
    }

    private readonly SceneLoadFrames? _sceneLoads;

    private static bool _nativeOpen;
    private RenderTexture2D _sceneTarget;
    private int _scaledFrames;

    /// <summary>The share of the window's resolution the 3D scene was last drawn at.</summary>
    public float SceneScale { get; private set; } = 1f;

    /// <summary>Frames whose 3D scene was drawn below the window's resolution.</summary>
    public int ScaledFrames => _scaledFrames;

    /// <summary>Opens the window, or returns null with the reason (one sentence) when no window can be opened. A
    /// window opened ahead with <see cref="OpenEarly"/> is taken over.</summary>
    public static WindowHost? Open(Engine engine, WindowOptions options, out string? problem)
    {
        problem = OpenEarly(options, engine.Log);
        if (problem != null) return null;
        var host = new WindowHost(engine, options);
        host.OpenWindow();
        return host;
    }

    /// <summary>Opens the bare window before there is an engine, so that start-up can load the level data meanwhile;
    /// <see cref="Open"/> takes it over. Returns the reason when no window can be opened (nothing is opened then).</summary>
    public static string? OpenEarly(WindowOptions options, Logging.Logger log)
    {
        if (_nativeOpen) return null;
        var problem = DisplayCheck.Problem(out var held);
        if (problem != null) return problem;
        try
        {
            NativeLog.Install(log);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
            if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
            Raylib.SetConfigFlags(flags);
            NativeLog.OpeningWindow = true;
            // The font's glyphs need no window: they are drawn on another core while it opens.
            FontCache.PrepareInBackground();
            Logging.StartTrace.Mark("window: opening");
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            Logging.StartTrace.Mark("window: open");
        }
        finally
        {
            NativeLog.OpeningWindow = false;
            // Only now that the window has a connection of its own may the check's go (see DisplayCheck).
            DisplayCheck.Release(held);
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0); // the loop paces itself so the figures can tell drawing from waiting
        NativeBinding.BindAllSoon();
        _nativeOpen = true;
        PrepareEarly(options, log);
        Logging.StartTrace.Mark("window: renderers and sound ready");
        return null;
    }

    /// <summary>Shows a window that <see cref="OpenEarly"/> opened hidden.</summary>
    public static void ShowEarly()
    {
        if (_nativeOpen && Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Closes a window from <see cref="OpenEarly"/> that no host took over (start-up failed after it).</summary>
    public static void CloseEarly()
    {
        if (!_nativeOpen) return;
        _nativeOpen = false;
        DisposeEarly();
        Raylib.CloseWindow();
    }

    /// <summary>Figures of the run when <see cref="WindowOptions.Stats"/> was asked for.</summary>
    public FrameStats? Stats { get; }

    public int Frames { get; private set; }

    public Engine Engine => _engine;

    public double SimSeconds { get; private set; }

    public bool StopRequested { get; private set; }

    public void RequestStop() => StopRequested = true;

    /// <summary>Which parts of the interface are drawn over the world: both unless a benchmark measures their cost.</summary>
    internal void SetOverlayParts(bool world, bool screen)
    {
        _overlay!.DrawWorld = world;
        _overlay.DrawScreen = screen;
    }

    /// <summary>Milliseconds from the process's start to the end of the first frame shown (0 before it).</summary>
    public double FirstShownMs { get; private set; }

    /// <summary>True when the screenshot was asked for and written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Raised before each frame, after the window's input was copied in.</summary>
    public event Action<Engine>? BeforeFrame;

    /// <summary>Raised after each frame was drawn.</summary>
    public event Action<Engine>? AfterFrame;

    /// <summary>When a <see cref="BeforeFrame"/> handler sets it, the coming frame runs with this time step instead of
    /// the clock's (replays); it is cleared after use.</summary>
    public float? NextFrameTime { get; set; }

    /// <summary>Triangles, draw calls and instances of the last drawn frame.</summary>
    public (int Triangles, int DrawCalls, int Instances) LastDrawFigures => _scene == null ? default : (_scene.LastTriangles, _scene.LastDrawCalls, _scene.LastInstances);

    private void OpenWindow()
    {
        _open = true;
        // A window opened early has the asked or default size; the stored one is known only now.
        if (Raylib.GetScreenWidth() != _options.Width || Raylib.GetScreenHeight() != _options.Height)
            Raylib.SetWindowSize(_options.Width, _options.Height);
        RestoreWindow();
        TakeEarlyParts(_engine);
        _engine.Scenes.Loaded += _ => _scenePrepared = false;
        _engine.Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The window is what shows them: the debug view (F3 switches it, off at start) and the debug GUI pass.
        _engine.GetSystem<Debug.DebugDrawSystem>();
        _engine.GetSystem<Debug.DebugGuiSystem>();
    }

    /// <summary>Runs until the window closes, the game quits or the asked number of frames ran. Returns the exit code.</summary>
    public int Run()
    {
        var screenshotFrame = _options.ScreenshotPath != null ? Math.Max(1, _options.Frames) : -1;
        // A screenshot run ends with its picture, which waits for a scene being set up to be shown.
        Loop(_options.Frames > 0 && screenshotFrame < 0 ? _options.Frames : int.MaxValue, screenshotFrame);
        return 0;
    }

    /// <summary>Runs <paramref name="count"/> more frames whatever the options say (benchmark rounds).</summary>
    internal void RunFrames(int count) => Loop(Frames + count, -1);

    private void Loop(int lastFrame, int screenshotFrame)
    {
        var last = Stopwatch.GetTimestamp();
        while (!_engine.QuitRequested && !StopRequested)
        {
            // Closing the window is the player quitting, as the Quit button is.
            if (Raylib.WindowShouldClose())
            {
                _engine.MakeCurrent();
                _engine.Quit();
                break;
            }
            var frameStart = Stopwatch.GetTimestamp();
            var dt = (float)Stopwatch.GetElapsedTime(last, frameStart).TotalSeconds;
            last = frameStart;
            if (Frames == 0) dt = 1f / Math.Max(1, _engine.Time.TargetFrameRate);

            if (!_options.Replaying) UpdatePause();
            _engine.MakeCurrent();
            if (!_options.Replaying) _input.Feed(_engine.Input, feedPointer: !_options.ScriptedPointer);
            HandleWindowKeys();
            BeforeFrame?.Invoke(_engine);
            if (NextFrameTime is { } replayed) { dt = replayed; NextFrameTime = null; }
            _overlay!.Attach(_engine);

            var updateStart = Stopwatch.GetTimestamp();
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            if (FirstShownMs == 0) Logging.StartTrace.Mark("frame: the engine's part");
            _engine.Frame(dt);
            if (FirstShownMs == 0) Logging.StartTrace.Mark("frame: the engine's part done");
            var updateBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            SimSeconds += dt;
            var updateMs = Stopwatch.GetElapsedTime(updateStart).TotalMilliseconds;
            _audio?.Update();

            var renderStart = Stopwatch.GetTimestamp();
            // A scene still being set up is not shown: the window keeps its last picture meanwhile.
            var shown = !_engine.Scenes.IsSettingUp;
            if (shown) Draw(screenshotFrame > 0 && Frames + 1 >= screenshotFrame);
            else Raylib.PollInputEvents();
            var renderMs = Stopwatch.GetElapsedTime(renderStart).TotalMilliseconds;
            if (shown) _scene!.HandOverInParts = _handOver.Update(renderMs, 1000.0 / Math.Clamp(_engine.Time.TargetFrameRate, 1, 1000), _options.Uncapped);
            Frames++;
            var sceneLoad = _sceneLoads?.EndFrame() ?? false;
            if (FirstShownMs == 0) Logging.StartTrace.Mark(shown ? "frame: shown" : "frame: not shown (setting up)");
            if (shown && FirstShownMs == 0)
            {
                FirstShownMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Logging.StartTrace.Write();
            }
            AfterFrame?.Invoke(_engine);

            if ((shown && Frames >= screenshotFrame && screenshotFrame > 0) || Frames >= lastFrame) break;
            WaitForNextFrame(frameStart);
            Stats?.Record(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, updateMs, _engine.LastPhysicsMs, renderMs, sceneLoad, _engine.LastPhysicsSteps, updateBytes);
        }
    }

    private void Draw(bool screenshot)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var scale = _options.SceneScale > 0 ? _options.SceneScale : 1f;
        SceneScale = scale;
        if (scale < 1f) _scaledFrames++;
        _overlay!.Prepare(_engine, w, h);
        Raylib.BeginDrawing();
        if (!_scenePrepared)
        {
            Logging.StartTrace.Mark("draw: meshes and textures of the scene");
            _scene!.Prepare(_engine);
            Logging.StartTrace.Mark("draw: meshes and textures done");
            _scenePrepared = true;
        }
        if (scale >= 1f) _scene!.Draw(_engine, w, h);
        else DrawSceneScaled(w, h, scale);
        if (FirstShownMs == 0) Logging.StartTrace.Mark("draw: 3D scene done");
        _overlay!.Draw(_engine, w, h);
        if (FirstShownMs == 0) Logging.StartTrace.Mark("draw: interface done");
        if (screenshot) WriteScreenshot();
        Raylib.EndDrawing();
    }

    /// <summary>The 3D scene drawn at a share of the window's size and stretched over it (the interface is not).</summary>
    private void DrawSceneScaled(int w, int h, float scale)
    {
        var sw = Math.Max(1, (int)(w * scale));
        var sh = Math.Max(1, (int)(h * scale));
        if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != sw || _sceneTarget.Texture.Height != sh)
        {
            if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = Raylib.LoadRenderTexture(sw, sh);
            Raylib.SetTextureFilter(_sceneTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_sceneTarget);
        _scene!.Draw(_engine, sw, sh);
        Raylib.EndTextureMode();
        // Copied as it is: see-through things left alpha below 1 in the picture, which must not show the clear colour
        // through. Render textures come out upside down.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_sceneTarget.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void WriteScreenshot()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var path = Path.GetFullPath(_options.ScreenshotPath!);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        ScreenshotWritten = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (!ScreenshotWritten) _engine.Log.Error($"Could not write the screenshot to {path}.");
    }

    private void HandleWindowKeys()
    {
        var control = _engine.GetSystem<WindowControl>();
        // A replay's keys come in later (BeforeFrame), so a recorded F11 never resizes the window.
        if (!_options.Replaying && _engine.Input.GetKeyDown(Input.Key.F11)) control.Fullscreen = !control.Fullscreen;
        SyncWindow(control);
    }

    /// <summary>Pauses while the window is minimised or has lost focus (after it first had it: a bare virtual
    /// display without a window manager never gives focus, and the game must still run there).</summary>
    private void UpdatePause()
    {
        var focused = Raylib.IsWindowFocused();
        if (focused) _focusedOnce = true;
        _engine.GetSystem<BackgroundPause>().Set(Raylib.IsWindowMinimized() || (_focusedOnce && !focused));
    }

    private void WaitForNextFrame(long frameStart)
    {
        if (_options.Uncapped) return;
        FramePacer.WaitUntil(frameStart, 1.0 / Math.Clamp(_engine.Time.TargetFrameRate, 1, 1000));
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        ReportUnsettled();
        _audio?.Dispose();
        _input.Dispose();
        _overlay?.Dispose();
        _fonts?.Dispose();
        _scene?.Dispose();
        _textures?.Dispose();
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        CloseEarly();
    }
}
