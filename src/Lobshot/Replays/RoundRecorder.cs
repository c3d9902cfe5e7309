using Lobshot.Game.Core;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Replays;

namespace Lobshot.Replays;

/// <summary>
/// Records the run in the window so that any round can be played again exactly: from launch, every frame's time
/// step and input (<see cref="ReplayJournal"/>). When a round ends (or the window closes during one) its recording
/// goes to the data folder's <c>replays/</c>, which keeps the last ten; a round that ended with an error or a
/// watchdog report goes to
/// <c>replays/kept/</c> and stays. F8, or the pause menu, saves the recording so far to <c>replays/saved/</c> and says
/// so on screen. A recording holds the session from launch, because that is what a fresh start must go through to
/// reach the same state; quiet frames take a few bytes.
/// </summary>
public sealed class RoundRecorder
{
    private readonly IFrameHost _host;
    private readonly Engine _engine;
    private readonly ReplayJournal _journal;
    private readonly ReplayFolder _folder;
    // Reading every level-data file takes a moment: done once, on the first save's worker thread.
    private readonly Lazy<string> _levelDataDigest;
    private readonly List<Task> _writes = new();
    // Written by the worker that saves a file, read on the main thread: the log is not the worker's to use.
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _problems = new();
    // Made once: each save reads the run's fields through it.
    private readonly RunSummary _summary = RunSummary.CreateDefault();
    private ReplayHeader _header;
    private bool _roundSaved;
    private int _exceptionsAtRoundStart;
    private int _reportsAtRoundStart;

    private RoundRecorder(IFrameHost host, RunOptions options, string dataFolder, string levelDataFolder)
    {
        _host = host;
        _engine = host.Engine;
        _folder = new ReplayFolder(dataFolder);
        _levelDataDigest = new Lazy<string>(() => TryDigest(levelDataFolder), LazyThreadSafetyMode.ExecutionAndPublication);
        _journal = new ReplayJournal(_engine);
        _header = new ReplayHeader
        {
            GameVersion = GameVersion.Current,
            Seed = options.Seed,
            Dev = options.Dev,
            Screen = _engine.Input.ScreenSize,
            WatchdogRoundLimit = DevSummaryFields.WatchdogOf(host)?.RoundLimitSeconds ?? 0f,
            Prefs = _engine.Prefs.Snapshot(),
        };
    }

    /// <summary>The folder the recordings go to.</summary>
    public ReplayFolder Folder => _folder;

    /// <summary>Starts recording; call after the window opened and before the first scene loads.</summary>
    public static RoundRecorder Start(IFrameHost host, RunOptions options, string dataFolder, string levelDataFolder)
    {
        var recorder = new RoundRecorder(host, options, dataFolder, levelDataFolder);
        recorder._journal.Attach();
        recorder._engine.GetSystem<ReplayRequests>().Recording = true;
        recorder._engine.Scenes.Loaded += recorder.OnSceneLoaded;
        host.BeforeFrame += recorder.BeforeFrame;
        host.AfterFrame += recorder.AfterFrame;
        return recorder;
    }

    /// <summary>At the end of the run: saves a round left unfinished and waits for the files to be written.</summary>
    public void Finish()
    {
        _journal.Detach();
        if (!_roundSaved && GameplayManager.HasInstance && GameplayManager.Instance.gameStarted) SaveRound();
        Task.WaitAll(_writes.ToArray(), TimeSpan.FromSeconds(10));
        while (_problems.TryDequeue(out var problem)) _engine.Log.Warning(problem);
    }

    private void OnSceneLoaded(int index)
    {
        // The load happens at the end of a frame: the round's first frame is the next one.
        _header = _header with { RoundStartFrame = _journal.Frames };
        _roundSaved = false;
        _exceptionsAtRoundStart = _engine.ExceptionCount;
        _reportsAtRoundStart = Reports;
    }

    private int Reports => DevSummaryFields.WatchdogOf(_host)?.Count ?? 0;

    private void BeforeFrame(Engine engine)
    {
        var asked = engine.GetSystem<ReplayRequests>().TakeSaveRequest();
        if (asked || engine.Input.GetKeyDown(Key.F8)) SaveOnRequest(engine);
    }

    // A method of its own: the closure over the time would otherwise be made on every frame, asked or not.
    private void SaveOnRequest(Engine engine)
    {
        var now = DateTime.Now;
        Save(file => _folder.SaveOnRequest(file, now));
        engine.GetSystem<ScreenNotice>().Show($"Replay saved: {ReplayFolder.FileName(ReplayFolder.SavedPrefix, now)}");
    }

    private void AfterFrame(Engine engine)
    {
        while (_problems.TryDequeue(out var problem)) engine.Log.Warning(problem);
        if (_roundSaved || !CoreSummaryFields.RoundIsOver()) return;
        SaveRound();
    }

    private void SaveRound()
    {
        _roundSaved = true;
        var keepApart = _engine.ExceptionCount > _exceptionsAtRoundStart || Reports > _reportsAtRoundStart;
        var now = DateTime.Now;
        Save(file => _folder.SaveRound(file, now, keepApart));
    }

    /// <summary>Takes the recording so far with its end state now, and writes it on a worker thread.</summary>
    private void Save(Func<byte[], string> write)
    {
        var header = _header;
        var body = _journal.Snapshot();
        var end = new ReplayEnd(_journal.Frames, _summary.Build(_host), StateDigest.Compute(_engine));
        var task = Task.Run(() =>
        {
            try
            {
                write(ReplayFile.Write(header with { LevelDataDigest = _levelDataDigest.Value }, body.ToArray(), end));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _problems.Enqueue($"The round's recording could not be written: {ex.Message}");
            }
        });
        _writes.RemoveAll(t => t.IsCompleted);
        _writes.Add(task);
    }

    private static string TryDigest(string folder)
    {
        try { return LevelDataDigest.Compute(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return ""; }
    }
}
