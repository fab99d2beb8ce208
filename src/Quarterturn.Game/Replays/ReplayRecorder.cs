using Game;
using Quarterturn.Game.Search;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Game.Replays;

/// <summary>
/// Records every game of the scene as a <see cref="ReplayFile"/>. The first game plays from the
/// scene's own seed; each later one gets a seed of its own, given to the scene's random source just
/// before the game draws its opening 2s, so that the seed and the swipes reproduce the game; the squares of the new 2s
/// are recorded too and
/// checked on replay. A finished game is saved in the replay folder, which keeps the last
/// <see cref="Kept"/>. A board changed between turns by anything but a turn (a development key)
/// cannot be replayed: that game is not saved.
/// </summary>
public sealed class ReplayRecorder : Component
{
    public const int Kept = 50;
    public const string Extension = ".replay";

    public CubeController Controller = null!;

    /// <summary>The seed the scene's random source was made with: the first game keeps it, so a
    /// window started with <c>--seed N</c> plays the same game as <c>sim --seed N</c>.</summary>
    public int SceneSeed;

    /// <summary>Where finished games go; null keeps them in memory only.</summary>
    public string? Folder;

    private RandomSource? _seeds;
    private ReplayFile? _current;
    private SwipeMove _pending;
    private string _openingBoard = "";
    private string _boardAfterLastTurn = "";
    private int _spawn = -1;
    private bool _broken;
    private bool _folderRefused;
    private bool _firstGame = true;
    private int _pointsAtStart;

    /// <summary>While true (a replay is being watched), games are neither seeded nor recorded.</summary>
    public bool Suspended { get; set; }

    /// <summary>
    /// Drops the game being recorded: what is on screen no longer follows from its seed (a stored
    /// game brought back, or a turn undone).
    /// </summary>
    public void Abandon() => _current = null;

    /// <summary>The game just started draws from <paramref name="seed"/> instead (a game of the day).</summary>
    public void UseSeed(int seed)
    {
        if (_current != null)
            _current = new ReplayFile { Seed = seed };
    }

    /// <summary>The seed of the game being recorded, or null when none is.</summary>
    public int? CurrentSeed => _current?.Seed;

    /// <summary>The last finished game, for "Watch replay".</summary>
    public ReplayFile? LastFinished { get; private set; }

    /// <summary>Where the last finished game was saved, or null.</summary>
    public string? LastSavedPath { get; private set; }

    protected override void Awake()
    {
        Controller.GameStarting += OnGameStarting;
        Controller.GameStarted += OnGameStarted;
        Controller.TurnStarted += OnTurnStarted;
        Controller.NumberPlaced += sticker => _spawn = CellOf(sticker);
        Controller.TurnEnded += OnTurnEnded;
    }

    private void OnGameStarted()
    {
        if (_current == null)
            return;
        _openingBoard = _boardAfterLastTurn = BoardNotation.Read(Controller);
        // The shown points of a game restarted by other means than Replay may not start at 0.
        _pointsAtStart = Controller.ControllerUI.CurrentRecord;
    }

    private int Points => Controller.ControllerUI.CurrentRecord - _pointsAtStart;

    private void OnGameStarting()
    {
        _current = null;
        if (Suspended)
            return;
        var seed = SceneSeed;
        if (!_firstGame)
        {
            _seeds ??= new RandomSource(SceneSeed ^ 0x7E91A3);
            seed = unchecked((int)_seeds.NextUInt());
            Scene.Random = new RandomSource(seed);
        }
        _firstGame = false;
        _current = new ReplayFile { Seed = seed };
        _broken = false;
    }

    private void OnTurnStarted(SwipeMove move)
    {
        if (_current == null)
            return;
        var board = BoardNotation.Read(Controller);
        if (_current.Moves.Count == 0 && board != _openingBoard)
            _current = new ReplayFile { Seed = _current.Seed, Position = board };
        else if (board != _boardAfterLastTurn)
            _broken = true;
        _pending = move;
        _spawn = -1;
    }

    private void OnTurnEnded()
    {
        if (_current == null)
            return;
        _current.Moves.Add(new ReplayFile.Move(_pending, Controller.IsGameOver ? -1 : _spawn, Points));
        _boardAfterLastTurn = BoardNotation.Read(Controller);
        if (Controller.IsGameOver)
            OnGameEnded();
    }

    // Read after the turn's end steps, when the board is settled; a game ended without a turn
    // (a development key) is not a game a replay can show.
    private void OnGameEnded()
    {
        if (_current == null || _broken)
            return;
        _current.Finish(Points, Controller.CurrentTargetNumber, true, _boardAfterLastTurn);
        LastFinished = _current;
        _current = null;
        if (Folder != null)
            Save(LastFinished);
    }

    // The replay folder and the state folder holding it must both be the player's own: a planted
    // link or another user's folder keeps the replays in memory (said once).
    private void Save(ReplayFile file)
    {
        var parent = Path.GetDirectoryName(Path.GetFullPath(Folder!));
        var prepared = parent == null ? FileResult.Success() : SafeFile.PrepareFolder(parent);
        if (prepared.Ok)
            prepared = SafeFile.PrepareFolder(Folder!);
        if (!prepared.Ok)
        {
            if (!_folderRefused)
                Scene.Log.Info($"Replays cannot be kept in {Folder} ({prepared.Why}); they are kept in memory only");
            _folderRefused = true;
            return;
        }
        _folderRefused = false;
        var name =
            DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)
            + "-"
            + ((uint)file.Seed).ToString(System.Globalization.CultureInfo.InvariantCulture)
            + Extension;
        var path = Path.Combine(Folder!, name);
        var written = SafeFile.Replace(path, file.ToText());
        if (!written.Ok)
        {
            Scene.Log.Info($"Replay {path} not written: {written.Why}");
            return;
        }
        LastSavedPath = path;
        Prune();
    }

    // The file names start with the time, so the oldest sort first.
    private void Prune()
    {
        var trimmed = SafeFile.TrimOldest(Folder!, Extension, Kept);
        if (!trimmed.Ok)
            Scene.Log.Info($"Old replays in {Folder} not removed: {trimmed.Why}");
    }

    /// <summary>The cell (face · 9 + index) of a sticker, from its piece's position and its face.</summary>
    public static int CellOf(Sticker sticker)
    {
        var face = BoardNotation.LetterOf(sticker.CurrentPlane);
        var piece = sticker.Object.Parent!.GetComponent<CubePiece>()!;
        var p = MathX.Round(piece.Node.LocalPosition);
        return Array.IndexOf(BoardNotation.FaceOrder, face) * 9
            + BoardNotation.IndexOf(face, (int)p.X, (int)p.Y, (int)p.Z);
    }
}
