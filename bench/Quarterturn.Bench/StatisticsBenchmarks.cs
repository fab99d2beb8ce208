using System.Text;
using BenchmarkDotNet.Attributes;
using Game;
using Quarterturn.Game.History;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Bench;

/// <summary>
/// The Statistics window with a history of 100,000 games: <c>Open</c> is what pressing S costs
/// once the history has been read (the figures worked out again, the charts and the list laid
/// out, the window shown, and closed again); <c>ReadHistory</c> is the one read of the file's bytes
/// that the scene does on a worker thread as it starts.
/// </summary>
[MemoryDiagnoser]
public class StatisticsBenchmarks
{
    public const int Games = 100_000;
    private GameScene _game = null!;
    private byte[] _bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        var folder = Directory.CreateTempSubdirectory("quarterturn-bench-").FullName;
        var random = new Random(1);
        var text = new StringBuilder();
        for (var i = 0; i < Games; i++)
        {
            var record = new GameRecord
            {
                Time = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i),
                Seed = random.Next(),
                Score = random.Next(0, 3000),
                Highest = 8 << random.Next(0, 9),
                Turns = random.Next(1, 900),
                Seconds = random.Next(10, 900),
                Undos = random.Next(0, 3),
                Replay = i % 10 == 0 ? $"20260101-000000-{i}.replay" : null,
            };
            text.Append(record.ToJson()).Append('\n');
        }
        _bytes = Encoding.UTF8.GetBytes(text.ToString());
        // Half in the older file, as a rotated history keeps them.
        var half = _bytes.AsSpan(0, _bytes.Length / 2).LastIndexOf((byte)'\n') + 1;
        File.WriteAllBytes(Path.Combine(folder, HistoryFile.FileName + ".1"), _bytes[..half]);
        File.WriteAllBytes(Path.Combine(folder, HistoryFile.FileName), _bytes[half..]);
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        _game = GameScene.Build(
            new GameSceneOptions
            {
                Seed = 1,
                Settings = settings,
                Log = new Log { Keep = false },
                HistoryFolder = folder,
            }
        );
        _game.Scene.Start();
        for (var i = 0; i < 120; i++)
            _game.Scene.Tick(1 / 60f);
        if (_game.Book.Records.Count != Games)
            throw new InvalidOperationException("the history was not read whole");
    }

    [Benchmark]
    public void Open()
    {
        // A game just ended: the figures are stale, as they are after every game.
        _game.Book.Add(
            new GameRecord
            {
                Time = DateTime.UtcNow,
                Score = 1,
                Turns = 1,
            }
        );
        _game.Statistics.Open();
        _game.Statistics.CloseWindow();
    }

    [Benchmark]
    public int ReadHistory()
    {
        var records = new List<GameRecord>(Games);
        HistoryFile.Parse(_bytes, records);
        return records.Count;
    }
}
