using Game;
using Quarterturn.Platform;

/// <summary>
/// The tutorial hand: slides between two markers in the direction of the swipe the player
/// should make, with a text beside it. The controller decides when and which swipe.
/// </summary>
public class TuturialBehaviour : Component
{
    internal Node _pointUp = null!;
    internal Node _pointDown = null!;
    internal Node _pointLeft = null!;
    internal Node _pointRight = null!;
    internal Node _hand = null!;
    internal SceneObject _textTutorial = null!;
    internal AnimationCurve _handAnimationCurve = null!;

    private SwipeType _currentTutorialSwipeType = SwipeType.Up;
    private bool _isShowTuturial;
    private Node? _startPosition;
    private Node? _endPosition;
    private float _currentTime;

    public bool IsShowing => _isShowTuturial;
    public SwipeType CurrentSwipeType => _currentTutorialSwipeType;

    protected override void Awake()
    {
        _hand.Object.SetActive(false);
        _textTutorial.SetActive(false);
    }

    /// <summary>Shows the hand and text and starts the sweep for <paramref name="swipeType"/>.</summary>
    public void Init(SwipeType swipeType)
    {
        _isShowTuturial = true;
        _hand.Object.SetActive(true);
        _textTutorial.SetActive(true);
        _currentTutorialSwipeType = swipeType;
        switch (swipeType)
        {
            case SwipeType.Left:
                _startPosition = _pointRight;
                _endPosition = _pointLeft;
                break;
            case SwipeType.Right:
                _startPosition = _pointLeft;
                _endPosition = _pointRight;
                break;
            case SwipeType.Up:
                _startPosition = _pointDown;
                _endPosition = _pointUp;
                break;
            case SwipeType.Down:
                _startPosition = _pointUp;
                _endPosition = _pointDown;
                break;
        }
        if (_startPosition != null)
            _hand.LocalPosition = _startPosition.LocalPosition;
        _currentTime = 0;
    }

    public void HideTutorial()
    {
        _isShowTuturial = false;
        _hand.Object.SetActive(false);
        _textTutorial.SetActive(false);
    }

    /// <summary>The hand sweeps while the tutorial shows.</summary>
    protected override bool IsAnimating => _isShowTuturial;

    protected override void Update()
    {
        if (!_isShowTuturial || _startPosition == null || _endPosition == null)
            return;
        var f = _handAnimationCurve.Evaluate(_currentTime);
        _hand.LocalPosition = MathX.Lerp(_startPosition.LocalPosition, _endPosition.LocalPosition, f);
        _currentTime += Clock.DeltaTime;
    }
}
