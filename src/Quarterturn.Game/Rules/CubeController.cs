using Monetization;
using Quarterturn.Platform;

namespace Game;

/// <summary>
/// Runs a game on the cube: starts and restarts games, places new numbers, ends a game when no
/// number can be placed, runs the first-time tutorial's sequence of swipes, accepts swipes and
/// turns layers (CubeController.Turn), and merges equal numbers (CubeController.Merge).
/// </summary>
public partial class CubeController : Component
{
    /// <summary>
    /// The controller of the scene being built or ticked on this thread. Components reach their
    /// own scene's controller through <see cref="Of"/>, so scenes side by side never mix.
    /// </summary>
    public static CubeController? ControllerCube => Scene.Current?.Bound<CubeController>();

    /// <summary>The controller of <paramref name="scene"/>.</summary>
    public static CubeController? Of(Scene scene) => scene.Bound<CubeController>();

    public UIController ControllerUI = null!;
    public CubeGenerator Generator = null!;
    public TuturialBehaviour TuturialBH = null!;
    public FacebookController FB = null!;
    public MarrowbyTrackingEvents QX_Events = null!;

    /// <summary>Whether the development shortcuts act (a developer's run); off, they do nothing.</summary>
    public bool DevKeys;

    /// <summary>No turn starts while this is set (the view is turned away to look round).</summary>
    public bool TurnsHeld;

    private readonly int _defaultTargetNumber = 16;
    private int _currentTargetNumber = 8;
    private bool _isGameOver;
    private bool _isRotate;
    private bool _isEnding;
    private bool _isShowTuturial;
    private SwipeType _currentTutorialSwipeType = SwipeType.Up;

    public const string ViewedTutorialKey = "ViewedTutorial";

    /// <summary>A swipe was accepted: the layer starts turning.</summary>
    public event Action<SwipeMove>? TurnStarted;

    /// <summary>A turn's end steps ran: its merges, then the new 2 (or the game's end).</summary>
    public event Action? TurnEnded;

    /// <summary>A sticker doubled to the value; its partner emptied.</summary>
    public event Action<Sticker, int>? Merged;

    /// <summary>A new 2 was placed (also the twelve of a game's start).</summary>
    public event Action<Sticker>? NumberPlaced;

    /// <summary>A merge made the target number; the congratulation follows.</summary>
    public event Action<int>? TargetReached;

    /// <summary>No square was left for a new 2: the game is over.</summary>
    public event Action? GameEnded;

    /// <summary>A fresh game was set up (at start, on Replay and on a restart).</summary>
    public event Action? GameStarted;

    /// <summary>A new game is about to be set up: nothing of it is drawn yet (the replay recorder seeds it
    /// here).</summary>
    public event Action? GameStarting;

    /// <summary>A whole-cube pass ended: how many passes it ran and whether the last one merged.</summary>
    public event Action<int, bool>? WholePassEnded;

    /// <summary>The number whose creation by a merge shows the congratulation panel.</summary>
    public int CurrentTargetNumber => _currentTargetNumber;
    public bool IsGameOver => _isGameOver;
    public bool IsRotate => _isRotate;

    /// <summary>From a swipe's acceptance until its turn's end steps (merges, the new 2) have run.</summary>
    public bool IsTurning => _isRotate || _isEnding;
    public bool IsShowTutorial => _isShowTuturial;
    public SwipeType CurrentTutorialSwipeType => _currentTutorialSwipeType;

    protected override void Awake()
    {
        Scene.Bind(this);
        var services = Scene.FindComponent<GameServices>() ?? GameServices.Local(Scene);
        FB = new FacebookController(services.Social, Clock, Scene.Log);
        QX_Events = new MarrowbyTrackingEvents(services.Analytics);
    }

    protected override void Start()
    {
        StartGame();
        if (Scene.Settings.GetInt(ViewedTutorialKey, 0) == 0)
        {
            _isShowTuturial = true;
            TuturialBH.Init(SwipeType.Up);
        }
        FB.Initialize();
    }

    /// <summary>Builds a fresh cube and places two 2s on each of the six faces.</summary>
    public void StartGame()
    {
        GameStarting?.Invoke();
        Generator.CreateCube();
        _isGameOver = false;
        _isRotate = false;
        _isEnding = false;
        _currentTargetNumber = _defaultTargetNumber;
        SpawnNumber(GetEmptyStickers(PlaneType.FrontPlane), 2);
        SpawnNumber(GetEmptyStickers(PlaneType.UpPlane), 2);
        SpawnNumber(GetEmptyStickers(PlaneType.RightPlane), 2);
        SpawnNumber(GetEmptyStickers(PlaneType.BackPlane), 2);
        SpawnNumber(GetEmptyStickers(PlaneType.LeftPlane), 2);
        SpawnNumber(GetEmptyStickers(PlaneType.DownPlane), 2);
        QX_Events.EventStartLevel(0);
        GameStarted?.Invoke();
    }

    /// <summary>
    /// Continues a game brought back from the game file or an undo: its target, and whether it is
    /// over (a lost game a new game replaced). The board itself is set on the stickers; no turn
    /// may be running.
    /// </summary>
    public void ResumeAt(int target, bool over = false)
    {
        _currentTargetNumber = target;
        _isGameOver = over;
    }

    /// <summary>Stops a running turn where it is (none of its end steps run) and starts a new game.</summary>
    public void Restart()
    {
        StopAllTasks();
        StartGame();
    }

    /// <summary>After a congratulation the game simply goes on.</summary>
    public void Continue() { }

    public void GameOver()
    {
        _isGameOver = true;
        ControllerUI.ShowGameOver();
        GameEnded?.Invoke();
    }

    /// <summary>Lets a swipe through, or refuses it while the tutorial waits for another direction.</summary>
    public bool CheckTuturial(SwipeType swipeType)
    {
        if (!_isShowTuturial)
            return true;
        if (swipeType != _currentTutorialSwipeType)
            return false;
        switch (swipeType)
        {
            case SwipeType.Up:
                AdvanceTutorial(SwipeType.Down);
                return true;
            case SwipeType.Down:
                AdvanceTutorial(SwipeType.Left);
                return true;
            case SwipeType.Left:
                AdvanceTutorial(SwipeType.Right);
                return true;
            default:
                _isShowTuturial = false;
                Scene.Settings.SetInt(ViewedTutorialKey, 1);
                TuturialBH.HideTutorial();
                return true;
        }
    }

    /// <summary>Shows the first-time tutorial again from its first swipe, in the game as it stands.</summary>
    public void ReplayTutorial()
    {
        _isShowTuturial = true;
        AdvanceTutorial(SwipeType.Up);
    }

    private void AdvanceTutorial(SwipeType next)
    {
        _currentTutorialSwipeType = next;
        TuturialBH.Init(next);
    }

    // Development shortcuts (Q W E, A S D, Z X C in the key table); they bypass every flag, so
    // only a developer's run gets them.
    private static readonly (int Target, int Type)[] MergeKeys =
    {
        (0, 1),
        (1, 1),
        (2, 1),
        (0, 2),
        (1, 2),
        (2, 2),
        (0, 3),
        (1, 3),
        (2, 3),
    };

    /// <summary>A development key's merge check: row <paramref name="index"/> of Q W E, A S D, Z X C.</summary>
    public void DevMerge(int index)
    {
        if (!DevKeys || index < 0 || index >= MergeKeys.Length)
            return;
        var (target, type) = MergeKeys[index];
        CheckSwipeNumbers(target, type);
    }

    /// <summary>The development key that places a 2.</summary>
    public void DevSpawn()
    {
        if (DevKeys)
            SpawnNumber();
    }

    /// <summary>The development key that starts a new game at once.</summary>
    public void DevRestart()
    {
        if (!DevKeys)
            return;
        StopAllTasks();
        StartGame();
    }

    /// <summary>Places one 2 on a random empty sticker of the Front, Up and Right faces; none left ends the
    /// game.</summary>
    public void SpawnNumber()
    {
        SpawnNumber(SpawnCandidates(), 1);
    }

    /// <summary>Places <paramref name="countSpawnNumber"/> 2s on distinct stickers of the list.</summary>
    public void SpawnNumber(List<Sticker> stickers, int countSpawnNumber)
    {
        for (var i = 0; i < countSpawnNumber; i++)
        {
            if (stickers.Count == 0)
            {
                GameOver();
                return;
            }
            var index = Scene.Random.Range(0, stickers.Count);
            var sticker = stickers[index];
            sticker.SpawnValue(2);
            stickers.RemoveAt(index);
            NumberPlaced?.Invoke(sticker);
        }
    }

    public void SpawnNumberTargetPlane(PlaneType plane, int countSpawnNumber) =>
        SpawnNumber(GetEmptyStickers(plane), countSpawnNumber);
}
