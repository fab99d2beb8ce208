using System.Numerics;
using Quarterturn.Platform;

namespace Game;

/// <summary>
/// Makes a turn's merges seen where they happen: "+3" (or "+N" for several merges of one turn) rises
/// from the merged stickers and fades within the sticker's own effect, one over the main view for the
/// faces it shows and one over the second view for the hidden ones. The sticker's pulse and flash are its
/// own effect (StickerEffects); the score's counting is <see cref="PointsCounter"/>. Left out with
/// reduced motion.
/// </summary>
public sealed class MergeFeedback : Component
{
    public const float Seconds = 0.6f;
    private const float Rise = 140; // canvas units

    public CubeController Controller = null!;
    public Camera Main = null!;
    public Camera Second = null!;
    public Canvas Screen = null!;

    /// <summary>The popups, reused in turn (each an element with a text).</summary>
    public Text[] Popups = Array.Empty<Text>();

    public bool Off;

    /// <summary>Panels (the end panel's overlay, the new game question) that put the popups away when they
    /// open.</summary>
    public SceneObject[] Covers = Array.Empty<SceneObject>();

    private readonly List<Sticker> _merged = new(16);
    private readonly float[] _age = new float[8];
    private readonly Vector2[] _from = new Vector2[8];
    private int _next;

    // "+3" … "+48": the texts a turn can show, made once.
    private static readonly string[] Labels = Enumerable.Range(0, 17).Select(n => "+" + 3 * n).ToArray();

    /// <summary>How many popups are showing.</summary>
    public int Showing
    {
        get
        {
            var n = 0;
            foreach (var p in Popups)
                if (p.Object.ActiveSelf)
                    n++;
            return n;
        }
    }

    protected override bool IsAnimating => _merged.Count > 0 || Showing > 0;

    protected override void Start()
    {
        Controller.Merged += (sticker, _) =>
        {
            if (!Off)
                _merged.Add(sticker);
        };
        foreach (var p in Popups)
            p.Object.SetActive(false);
    }

    protected override void Update()
    {
        foreach (var cover in Covers)
            if (cover.ActiveInHierarchy)
            {
                foreach (var p in Popups)
                    p.Object.SetActive(false);
                _merged.Clear();
                return;
            }
        if (_merged.Count > 0)
            Show();
        for (var i = 0; i < Popups.Length && i < _age.Length; i++)
        {
            var popup = Popups[i];
            if (!popup.Object.ActiveSelf)
                continue;
            _age[i] += Clock.UnscaledDeltaTime;
            var t = _age[i] / Seconds;
            if (t >= 1)
            {
                popup.Object.SetActive(false);
                continue;
            }
            var rt = popup.Object.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = _from[i] + new Vector2(0, Rise * (1 - (1 - t) * (1 - t)));
            popup.Color = popup.Color with { A = 1 - t * t };
        }
    }

    // One popup per view for the merges of the frame, at the middle of where that view shows them.
    private void Show()
    {
        ShowIn(Main, visible: true);
        ShowIn(Second, visible: false);
        _merged.Clear();
    }

    private void ShowIn(Camera camera, bool visible)
    {
        if (!camera.IsActiveAndEnabled || Popups.Length == 0)
            return;
        var sum = Vector2.Zero;
        var seen = 0;
        foreach (var s in _merged)
        {
            var onVisibleFace = s.CurrentPlane is PlaneType.FrontPlane or PlaneType.UpPlane or PlaneType.RightPlane;
            if (onVisibleFace != visible)
                continue;
            var p = camera.WorldToScreen(s.Node.Position);
            if (float.IsNaN(p.X))
                continue;
            sum += new Vector2(p.X, p.Y);
            seen++;
        }
        if (seen == 0)
            return;
        var i = _next;
        _next = (_next + 1) % Math.Min(Popups.Length, _age.Length);
        var popup = Popups[i];
        popup.Value = Labels[Math.Min(seen, Labels.Length - 1)];
        popup.Color = popup.Color with { A = 1 };
        _age[i] = 0;
        _from[i] = sum / seen / Screen.ScaleFactor;
        popup.Object.GetComponent<RectTransform>()!.AnchoredPosition = _from[i];
        popup.Object.SetActive(true);
    }
}
