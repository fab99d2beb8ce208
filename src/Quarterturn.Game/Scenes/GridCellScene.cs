using System.Numerics;
using Quarterturn.Platform;
using static Quarterturn.Game.Scenes.UiBuilder;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// The grid cell prototype's scene: a 4 × 4 board of <see cref="Cell"/> tiles on a portrait
/// screen canvas (1080 × 1920 reference units), a legend, and <see cref="GridCellKeys"/> that
/// drives the selected tile from the keyboard.
/// Each grid slot holds, in drawing order, a selection frame (shown on the selected slot only)
/// and the tile itself, so the tile's scale effects never move the frame or the layout.
/// </summary>
public sealed class GridCellScene
{
    public const int Columns = 4;
    public const float CellSize = 220;
    public const float Spacing = 24;
    public const float BoardPadding = 24;

    public static readonly Color Backdrop = Color.FromHex("#1B2433");
    public static readonly Color BoardColor = Color.FromHex("#2A3647");
    public static readonly Color TileColor = Color.FromHex("#475569");
    public static readonly Color SelectionColor = Color.FromHex("#F59E0B");
    public static readonly Color LabelColor = Color.FromHex("#F8FAFC");

    public const string LegendText =
        "Arrows  select a tile     N  new 2     U  double\n" + "Delete  remove     C  flash a colour";

    public Scene Scene { get; }
    public GridLayout Grid { get; private set; } = null!;

    /// <summary>The tiles row by row from the top, each row from the left.</summary>
    public Cell[] Cells { get; } = new Cell[Columns * Columns];

    public GridCellKeys Keys { get; private set; } = null!;
    public Text Legend { get; private set; } = null!;

    /// <summary>Width of the grid of tiles, in canvas units.</summary>
    public static float GridWidth => Columns * CellSize + (Columns - 1) * Spacing;

    private GridCellScene(Scene scene) => Scene = scene;

    public static GridCellScene Build(Log? log = null, ISettingsStore? settings = null, Vector2? screenSize = null)
    {
        var scene = new Scene(settings, log) { ScreenSize = screenSize ?? new Vector2(540, 960) };
        var s = new GridCellScene(scene);
        using (scene.Batch())
            s.BuildAll();
        return s;
    }

    private void BuildAll()
    {
        var scene = Scene;
        // The camera only clears the window to the backdrop colour; nothing here is 3-D.
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Background = Backdrop;
        scene.MainCamera = camera;

        var canvas = ScreenCanvas(scene, "Canvas");
        var centre = new Vector2(0.5f, 0.5f);

        var board = Element(
            scene,
            "Board",
            canvas.Node,
            centre,
            new Vector2(GridWidth + 2 * BoardPadding),
            Vector2.Zero
        );
        AddTile(board, BoardColor).Roundness = 0.04f;

        var grid = Element(scene, "Grid", board.Node, centre, new Vector2(GridWidth), Vector2.Zero);
        Grid = grid.Object.AddComponent<GridLayout>();
        Grid.CellSize = new Vector2(CellSize);
        Grid.Spacing = new Vector2(Spacing);
        Grid.StartCorner = GridCorner.UpperLeft;
        Grid.StartAxis = GridAxis.Horizontal;
        Grid.ConstraintCount = Columns;

        var selections = new SceneObject[Cells.Length];
        for (var i = 0; i < Cells.Length; i++)
        {
            var slot = scene.CreateObject($"Slot{i % Columns}_{i / Columns}", grid.Node);
            slot.AddComponent<RectTransform>();
            var frame = Element(scene, "Selection", slot.Node, centre, Vector2.Zero, Vector2.Zero);
            frame.Stretch().SizeDelta = new Vector2(20, 20);
            AddTile(frame, SelectionColor).Roundness = 0.14f;
            frame.Object.SetActive(false);
            selections[i] = frame.Object;
            Cells[i] = CreateTile(scene, slot.Node, i % Columns, i / Columns, TileColor);
        }

        var legend = Element(
            scene,
            "Legend",
            canvas.Node,
            new Vector2(0.5f, 0),
            new Vector2(1040, 200),
            new Vector2(0, 120),
            new Vector2(0.5f, 0)
        );
        Legend = AddText(legend, LegendText, 46, Palette.UiMuted);

        var title = Element(
            scene,
            "Title",
            canvas.Node,
            new Vector2(0.5f, 1),
            new Vector2(1000, 120),
            new Vector2(0, -80),
            new Vector2(0.5f, 1)
        );
        AddText(title, "Grid cell", 72, Palette.UiText);

        Keys = scene.CreateObject("Keys").AddComponent<GridCellKeys>();
        Keys.Cells = Cells;
        Keys.Selections = selections;
        Keys.Columns = Columns;
    }

    /// <summary>
    /// One tile filling <paramref name="parent"/>'s rectangle: image, number label and animator.
    /// <paramref name="restingColor"/> null leaves the tile's own default resting colour (clear).
    /// </summary>
    public static Cell CreateTile(Scene scene, Node parent, int x, int y, Color? restingColor)
    {
        using (scene.Batch())
        {
            var rt = Element(scene, "Tile", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
            var image = AddTile(rt, restingColor ?? Color.White);
            image.Roundness = 0.1f;
            var cell = rt.Object.AddComponent<Cell>();
            cell.ImageCell = image;
            cell.AnimatorCell = rt.Object.AddComponent<Animator>();
            cell.CoordinateX = x;
            cell.CoordinateY = y;
            if (restingColor is { } c)
                cell._defaultColor = c;

            var label = Element(scene, "Label", rt.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
            cell.ValueCell = label.Object.AddComponent<Text>();
            cell.ValueCell.FontSize = 96;
            cell.ValueCell.Color = LabelColor;
            return cell;
        }
    }

    private static Image AddTile(RectTransform rt, Color color) => AddImage(rt, color, ImageShape.RoundedRectangle);
}

/// <summary>
/// Drives the grid prototype from the keyboard: the arrows move the selection (stopping at the
/// edges), N places a 2, U doubles, Delete (or Backspace) removes and C flashes the next colour
/// of <see cref="FlashColors"/> on the selected tile.
/// </summary>
public sealed class GridCellKeys : Component
{
    public Cell[] Cells = Array.Empty<Cell>();
    public SceneObject[] Selections = Array.Empty<SceneObject>();
    public int Columns = 4;

    public Color[] FlashColors =
    {
        Color.FromHex("#3B82F6"),
        Color.FromHex("#0EA371"),
        Color.FromHex("#E2711D"),
        Color.FromHex("#E03E3E"),
    };

    private int _nextFlash;

    /// <summary>Index into <see cref="Cells"/> of the selected tile.</summary>
    public int Selected { get; private set; }

    public Cell SelectedCell => Cells[Selected];

    protected override void Start() => Select(0);

    protected override void Update()
    {
        var keys = Scene.Keyboard;
        var rows = Cells.Length / Columns;
        int column = Selected % Columns,
            row = Selected / Columns;
        if (keys.WentDown(Key.Left))
            column = Math.Max(0, column - 1);
        if (keys.WentDown(Key.Right))
            column = Math.Min(Columns - 1, column + 1);
        if (keys.WentDown(Key.Up))
            row = Math.Max(0, row - 1);
        if (keys.WentDown(Key.Down))
            row = Math.Min(rows - 1, row + 1);
        Select(row * Columns + column);

        var cell = SelectedCell;
        if (keys.WentDown(Key.N))
            cell.SpawnNumber(2);
        if (keys.WentDown(Key.U))
            cell.UpdateNumber();
        if (keys.WentDown(Key.Delete) || keys.WentDown(Key.Backspace))
            cell.DeleteNumber();
        if (keys.WentDown(Key.C) && FlashColors.Length > 0)
        {
            cell.SetCollor(FlashColors[_nextFlash]);
            _nextFlash = (_nextFlash + 1) % FlashColors.Length;
        }
    }

    private void Select(int index)
    {
        Selected = index;
        for (var i = 0; i < Selections.Length; i++)
            if (Selections[i].ActiveSelf != (i == index))
                Selections[i].SetActive(i == index);
    }
}
