using System.Collections;
using Game;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;

/// <summary>
/// The game screen over the cube: points and best score, the end panel with Next and Replay,
/// the victory overlay and confetti, and the music switch (on means muted). Keeps the best score
/// and the music switch in the settings store.
/// </summary>
public class UIController : Component
{
    public const string RecordKey = "Record";
    public const string SoundKey = "Sound";

    internal BackgroundController ControllerBackground = null!;
    internal SceneObject _owerlay = null!;
    internal Image _imageOwerlay = null!;
    internal Color _defaultOwerlayColor = Color.Clear;
    internal SceneObject _panelMenu = null!;
    internal Button _buttonNext = null!;
    internal Button _buttonReplay = null!;
    internal Text _textGameStatus = null!;
    internal Text _textOldRecord = null!;
    internal Text _textCurrentRecord = null!;
    internal SceneObject _summaryGameOver = null!;
    internal Text _textFinalScore = null!;
    internal SceneObject _markNewBest = null!;
    internal Text? _textDetails;
    internal Quarterturn.Game.Scenes.EndPanelLayout? _layout;

    /// <summary>Set in a scene that shows a recorded game: its congratulations and its end are brief
    /// captions here, not panels with buttons.</summary>
    internal Quarterturn.Game.Presentation.MomentCaption? _moments;
    internal ParticleEffect _confetti = null!;
    internal Toggle _soundTogle = null!;
    internal AudioSource _audioSourceMusic = null!;

    /// <summary>Whether P (the next target's background) acts; only in a developer's run.</summary>
    internal bool DevKeys;

    private int _oldRecord;
    private int _currentRecord;
    private int _currentMaxNumber = 2;
#pragma warning disable CS0414 // kept as the screen's own sound flag; nothing reads it
    private bool _isOnSound = true;
#pragma warning restore CS0414

    /// <summary>The points of the current game.</summary>
    public int CurrentRecord => _currentRecord;

    /// <summary>The best score as loaded or last saved.</summary>
    public int OldRecord => _oldRecord;

    /// <summary>
    /// The best score as it stood when the current game began: the game's end says "New best!"
    /// against it, since the stored best already follows this game's points turn by turn.
    /// </summary>
    public int BestBeforeGame { get; set; }

    /// <summary>Turns of the current game that stand (an undo takes one back); the Game Over panel shows it.</summary>
    public int Turns { get; set; }

    /// <summary>The last target number reached (the level reported on a loss).</summary>
    public int CurrentMaxNumber => _currentMaxNumber;

    /// <summary>The overlay's colour as a restore shows it: the full victory colour while the congratulation is open
    /// (even mid-fade), else the image's.</summary>
    public Color OverlayColor => IsVictoryOpen ? _defaultOwerlayColor : _imageOwerlay.Color;

    /// <summary>The congratulation is open or opening: the overlay is up with Next, and the game has not
    /// ended.</summary>
    public bool IsVictoryOpen => _owerlay.ActiveSelf && _buttonNext.Object.ActiveSelf && !Controller.IsGameOver;

    /// <summary>
    /// Shows a game brought back from the game file or an undo: its points, its last target
    /// reached, the overlay's colour, and the congratulation panel when it was open (at once,
    /// without the fade, the confetti or the events it sent the first time).
    /// </summary>
    public void ResumeAt(int points, int maxNumber, Color overlay, bool victory)
    {
        StopTasks(nameof(StartShowVictorious));
        _currentRecord = points;
        ShowPoints(points);
        _currentMaxNumber = maxNumber;
        _imageOwerlay.Color = victory ? _defaultOwerlayColor : overlay;
        SetActive(victory);
        if (!victory)
            return;
        _layout?.Show(gameOver: false);
        _buttonNext.Object.SetActive(true);
        _summaryGameOver.SetActive(false);
        ShowVictoryText(maxNumber);
    }

    // {0} is the target reached (16, 32 …), not the points.
    private void ShowVictoryText(int number) => Texts.SayCount(_textGameStatus, nameof(Strings.Victory_other), number);

    private GameTexts Texts => GameTexts.Of(Scene)!;

    private CubeController Controller => CubeController.Of(Scene)!;

    protected override void OnEnable()
    {
        _buttonNext.AddListener(OnButtonNextClick);
        _buttonReplay.AddListener(OnButtonReplayClick);
    }

    protected override void OnDisable()
    {
        _buttonNext.RemoveAllListeners();
        _buttonReplay.RemoveAllListeners();
    }

    protected override void Start()
    {
        _oldRecord = Scene.Settings.GetInt(RecordKey, 0);
        BestBeforeGame = _oldRecord;
        _currentRecord = 0;
        var sound = Scene.Settings.GetInt(SoundKey, 1);
        _soundTogle.SetIsOnWithoutNotify(sound != 1);
        OnTogleSound();
        _textOldRecord.Value = NumberText.Of(_oldRecord);
        ShowPoints(0);
        SetActive(false);
        // The best score is stored the moment it is beaten (once per turn at most), so no way of
        // ending the game can lose it; instances on one folder keep the larger.
        Scene.Settings.SetMergeRule(RecordKey, Math.Max);
        Controller.TurnEnded += SaveBeatenRecord;
        Controller.TurnStarted += _ => Turns++;
        Controller.GameStarted += () => Turns = 0;
        Scene.App.Quitting += SaveBeatenRecord;
    }

    /// <summary>The log lines of <see cref="OnTogleSound"/>.</summary>
    public const string SoundOnLine = "Sound: on";
    public const string SoundOffLine = "Sound: off (muted by the switch)";

    /// <summary>Runs when the music switch changes (and once at start): logs whether sound is on and stores
    /// it.</summary>
    public void OnTogleSound()
    {
        // Whether sound is on, in words: a bare True or False says nothing to whoever reads the log.
        Scene.Log.Info(_soundTogle.IsOn ? SoundOffLine : SoundOnLine);
        if (_soundTogle.IsOn)
        {
            _audioSourceMusic.Stop();
            Scene.Settings.SetInt(SoundKey, 0);
        }
        else
        {
            _audioSourceMusic.Play();
            Scene.Settings.SetInt(SoundKey, 1);
        }
    }

    /// <summary>Shows or hides the overlay and the end panel, overlay first.</summary>
    public void SetActive(bool flag)
    {
        _owerlay.SetActive(flag);
        _panelMenu.SetActive(flag);
    }

    public void AddPoints(int points)
    {
        _currentRecord += points;
        if (Counter != null)
            Counter.CountTo(_currentRecord);
        else
            _textCurrentRecord.Value = NumberText.Of(_currentRecord);
    }

    /// <summary>Counts the points shown up to the total over a merge (see <see cref="PointsCounter"/>).</summary>
    public PointsCounter? Counter;

    private void ShowPoints(int points)
    {
        if (Counter != null)
            Counter.Jump(points);
        else
            _textCurrentRecord.Value = NumberText.Of(points);
    }

    public void ShowGameOver()
    {
        if (_moments != null)
        {
            _moments.Show(nameof(Strings.MomentGameOver), NumberText.Of(_currentRecord));
            Controller.QX_Events.EventFallLevel(_currentMaxNumber);
            return;
        }
        ShowGameOverPanel();
        // A best score beaten in this game is kept even if the player closes the game now.
        SaveBeatenRecord();
        Controller.QX_Events.EventFallLevel(_currentMaxNumber);
    }

    /// <summary>The Game Over panel of a lost game brought back by an undo: shown as it was, nothing reported
    /// again.</summary>
    public void ShowEnded()
    {
        StopTasks(nameof(StartShowVictorious));
        ShowGameOverPanel();
    }

    // A victory's overlay task may still run on (a victory and a loss in one turn): it is left alone.
    private void ShowGameOverPanel()
    {
        SetActive(true);
        _buttonNext.Object.SetActive(false);
        _layout?.Show(gameOver: true);
        Texts.Say(_textGameStatus, nameof(Strings.GameOver));
        ShowSummary(_currentRecord > BestBeforeGame);
    }

    public void ShowVictorious(int currentTargetNumber)
    {
        _currentMaxNumber = currentTargetNumber;
        ControllerBackground.SetBackgroundColor(currentTargetNumber);
        _confetti.Play();
        if (_moments != null)
        {
            _moments.Show(nameof(Strings.MomentVictory), NumberText.Of(currentTargetNumber));
            Controller.QX_Events.EventCompleteLevel(currentTargetNumber);
            return;
        }
        StopTasks(nameof(StartShowVictorious));
        StartTask(StartShowVictorious());
        _layout?.Show(gameOver: false);
        _buttonNext.Object.SetActive(true);
        _summaryGameOver.SetActive(false);
        Controller.QX_Events.EventCompleteLevel(currentTargetNumber);
        ShowVictoryText(currentTargetNumber);
    }

    // Under "Game Over", above the buttons: the final score, whether it beat the best, the
    // highest number on the cube and the turns played.
    private void ShowSummary(bool newBest)
    {
        _summaryGameOver.SetActive(true);
        Texts.Say(_textFinalScore, nameof(Strings.FinalScore), NumberText.Of(_currentRecord));
        _markNewBest.SetActive(newBest);
        if (_textDetails != null)
            Texts.SayCount(_textDetails, nameof(Strings.GameOverDetails_other), Turns, NumberText.Of(HighestNumber()));
    }

    private int HighestNumber()
    {
        var highest = 0;
        foreach (
            var face in Quarterturn
                .Game.Tools.BoardNotation.Parse(Quarterturn.Game.Tools.BoardNotation.Read(Controller))
                .Values
        )
        foreach (var value in face)
            highest = Math.Max(highest, value);
        return highest;
    }

    private IEnumerator StartShowVictorious()
    {
        _owerlay.SetActive(true);
        _imageOwerlay.Color = Color.Clear;
        yield return new WaitForSeconds(0.5f);
        foreach (var f in Tween.Over(Clock, 0.5f))
        {
            _imageOwerlay.Color = MathX.Lerp(Color.Clear, _defaultOwerlayColor, f);
            yield return null;
        }
        _imageOwerlay.Color = _defaultOwerlayColor;
        _panelMenu.SetActive(true);
    }

    private void OnButtonNextClick()
    {
        Controller.Continue();
        Controller.QX_Events.Events("ButtonNextClick", "interstitial");
        SetActive(false);
    }

    /// <summary>Replay was pressed: the game on screen ends by it (the history says so).</summary>
    public event Action? ReplayPressed;

    /// <summary>Replay or New game is about to end the game on screen, which is still whole (the keeper keeps
    /// it).</summary>
    public event Action? GameEnding;

    private void OnButtonReplayClick()
    {
        GameEnding?.Invoke();
        ReplayPressed?.Invoke();
        ResetPoints();
        Controller.Restart();
        Controller.QX_Events.Events("ButtonReplayClick", "interstitial");
        SetActive(false);
    }

    /// <summary>The new-game control: starts over as Replay does, without reporting a Replay press.</summary>
    public void NewGame()
    {
        GameEnding?.Invoke();
        ResetPoints();
        Controller.Restart();
        SetActive(false);
    }

    /// <summary>Keeps a beaten best score, then shows 0 points on the first number's background, as a new game
    /// begins.</summary>
    public void ResetPoints()
    {
        // Another instance may have stored a higher best meanwhile.
        var best = Math.Max(_currentRecord, Scene.Settings.GetInt(RecordKey, 0));
        if (best > _oldRecord)
        {
            _oldRecord = best;
            _textOldRecord.Value = NumberText.Of(_oldRecord);
            Scene.Settings.SetInt(RecordKey, best);
        }
        BestBeforeGame = Math.Max(best, _oldRecord);
        _currentRecord = 0;
        ShowPoints(0);
        ControllerBackground.SetBackgroundColor(0);
    }

    /// <summary>
    /// Stores the current points as the best score when they beat it, and shows the stored best
    /// at once: the label rises with the score in the turn that beats it (and with a higher best
    /// another instance stored meanwhile).
    /// </summary>
    private void SaveBeatenRecord()
    {
        var stored = Scene.Settings.GetInt(RecordKey, 0);
        if (_currentRecord > Math.Max(_oldRecord, stored))
        {
            Scene.Settings.SetInt(RecordKey, _currentRecord);
            stored = _currentRecord;
        }
        if (stored > _oldRecord)
        {
            _oldRecord = stored;
            _textOldRecord.Value = NumberText.Of(_oldRecord);
        }
    }

    /// <summary>The development key P: doubles the last target reached and fades to its background.</summary>
    public void DevNextTarget()
    {
        if (!DevKeys)
            return;
        _currentMaxNumber = unchecked(_currentMaxNumber * 2);
        ControllerBackground.SetBackgroundColor(_currentMaxNumber);
    }
}
