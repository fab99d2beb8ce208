using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

// One file though long: a game's record, its line format and the reader that checks every field go together.

namespace Quarterturn.Game.History;

/// <summary>How a game of the history ended.</summary>
public enum GameEnd
{
    /// <summary>No empty square left on the visible faces.</summary>
    GameOver,

    /// <summary>Replay on a congratulation or Game Over panel after at least one turn.</summary>
    Replay,

    /// <summary>New game after at least one turn.</summary>
    NewGame,
}

/// <summary>
/// One finished game as <c>history.jsonl</c> keeps it: one JSON object a line. Written and read by
/// hand (no reflection, no intermediate objects) because the statistics read every line of a
/// history that may hold a hundred thousand games.
/// </summary>
public readonly record struct GameRecord
{
    /// <summary>When the game ended (UTC).</summary>
    public DateTime Time { get; init; }
    public int Seed { get; init; }

    /// <summary>The game of a day (its seed comes from the date).</summary>
    public bool Daily { get; init; }
    public int Score { get; init; }

    /// <summary>The highest number on the cube.</summary>
    public int Highest { get; init; }

    /// <summary>Targets reached (16, 32, … each count one).</summary>
    public int Targets { get; init; }
    public int Turns { get; init; }

    /// <summary>Seconds played: the window focused and nothing over the game.</summary>
    public double Seconds { get; init; }
    public int Undos { get; init; }
    public int Hints { get; init; }
    public GameEnd End { get; init; }

    /// <summary>The replay file's name in the replay folder, when the game was kept as one.</summary>
    public string? Replay { get; init; }

    private static readonly string[] EndNames = ["game-over", "replay", "new-game"];

    public static string EndName(GameEnd end) => EndNames[(int)end];

    /// <summary>The record as one JSON line, without the line end.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString(
                "time",
                Time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)
            );
            w.WriteNumber("seed", Seed);
            w.WriteBoolean("daily", Daily);
            w.WriteNumber("score", Score);
            w.WriteNumber("highest", Highest);
            w.WriteNumber("targets", Targets);
            w.WriteNumber("turns", Turns);
            w.WriteNumber("seconds", Math.Round(Seconds, 1));
            w.WriteNumber("undos", Undos);
            w.WriteNumber("hints", Hints);
            w.WriteString("end", EndName(End));
            if (Replay != null)
                w.WriteString("replay", Replay);
            else
                w.WriteNull("replay");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads one line; false for anything that is not a whole record (a line cut by a crash, a hand
    /// edit, a value out of range). Unknown fields are skipped, so a later version may add some.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> line, out GameRecord record)
    {
        if (FastLine.TryParse(line, out record))
            return true;
        record = default;
        try
        {
            return TryParseCore(line, out record);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // Compiled optimised at once: the statistics read every line of a long history in one go,
    // and the first tier's code would take several times as long.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryParseCore(ReadOnlySpan<byte> line, out GameRecord record)
    {
        record = default;
        var r = new Utf8JsonReader(line);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject)
            return false;
        DateTime time = default;
        int seed = 0,
            score = -1,
            highest = 0,
            targets = 0,
            turns = -1,
            undos = 0,
            hints = 0;
        double seconds = 0;
        bool daily = false,
            hasTime = false,
            hasEnd = false;
        var end = GameEnd.GameOver;
        string? replay = null;
        while (r.Read())
        {
            if (r.TokenType == JsonTokenType.EndObject)
            {
                // Nothing may follow the object on its line.
                if (r.Read())
                    return false;
                if (!hasTime || !hasEnd || score < 0 || turns < 0)
                    return false;
                record = new GameRecord
                {
                    Time = time,
                    Seed = seed,
                    Daily = daily,
                    Score = score,
                    Highest = highest,
                    Targets = targets,
                    Turns = turns,
                    Seconds = seconds,
                    Undos = undos,
                    Hints = hints,
                    End = end,
                    Replay = replay,
                };
                return true;
            }
            if (r.TokenType != JsonTokenType.PropertyName)
                return false;
            if (r.ValueTextEquals("time"u8))
            {
                if (!r.Read() || r.TokenType != JsonTokenType.String || !ParseTime(ref r, out time))
                    return false;
                hasTime = true;
            }
            else if (r.ValueTextEquals("seed"u8))
                seed = ReadInt(ref r, int.MinValue);
            else if (r.ValueTextEquals("daily"u8))
            {
                r.Read();
                if (r.TokenType is not (JsonTokenType.True or JsonTokenType.False))
                    return false;
                daily = r.GetBoolean();
            }
            else if (r.ValueTextEquals("score"u8))
                score = ReadInt(ref r, 0);
            else if (r.ValueTextEquals("highest"u8))
                highest = ReadInt(ref r, 0);
            else if (r.ValueTextEquals("targets"u8))
                targets = ReadInt(ref r, 0);
            else if (r.ValueTextEquals("turns"u8))
                turns = ReadInt(ref r, 0);
            else if (r.ValueTextEquals("undos"u8))
                undos = ReadInt(ref r, 0);
            else if (r.ValueTextEquals("hints"u8))
                hints = ReadInt(ref r, 0);
            else if (r.ValueTextEquals("seconds"u8))
            {
                r.Read();
                if (r.TokenType != JsonTokenType.Number || !r.TryGetDouble(out seconds) || !(seconds >= 0))
                    return false;
            }
            else if (r.ValueTextEquals("end"u8))
            {
                r.Read();
                if (r.TokenType != JsonTokenType.String)
                    return false;
                if (r.ValueTextEquals("game-over"u8))
                    end = GameEnd.GameOver;
                else if (r.ValueTextEquals("replay"u8))
                    end = GameEnd.Replay;
                else if (r.ValueTextEquals("new-game"u8))
                    end = GameEnd.NewGame;
                else
                    return false;
                hasEnd = true;
            }
            else if (r.ValueTextEquals("replay"u8))
            {
                r.Read();
                if (r.TokenType == JsonTokenType.String)
                    replay = r.GetString();
                else if (r.TokenType != JsonTokenType.Null)
                    return false;
            }
            else
            {
                r.Read();
                r.Skip();
            }
        }
        return false;
    }

    // Out-of-range or mistyped numbers throw JsonException, which makes the whole line damaged.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int ReadInt(ref Utf8JsonReader r, int min)
    {
        if (!r.Read() || r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out var v) || v < min)
            throw new JsonException("not a whole number in range");
        return v;
    }

    // The one form the file is written in, yyyy-MM-ddTHH:mm:ssZ, read digit by digit (a culture's
    // parser costs more than the rest of the line).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool ParseTime(ref Utf8JsonReader r, out DateTime time)
    {
        time = default;
        return !r.ValueIsEscaped && TimeOf(r.ValueSpan, out time);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TimeOf(ReadOnlySpan<byte> s, out DateTime time)
    {
        time = default;
        if (s.Length != 20 || s[4] != '-' || s[7] != '-' || s[10] != 'T')
            return false;
        if (s[13] != ':' || s[16] != ':' || s[19] != 'Z')
            return false;
        int year = Digits(s, 0, 4),
            month = Digits(s, 5, 2),
            day = Digits(s, 8, 2),
            hour = Digits(s, 11, 2),
            minute = Digits(s, 14, 2),
            second = Digits(s, 17, 2);
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
            return false;
        if (hour > 23 || minute > 59 || second > 59)
            return false;
        time = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
        return true;
    }

    // −1 (which every range check refuses) when a byte is not a digit.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Digits(ReadOnlySpan<byte> s, int at, int count)
    {
        var v = 0;
        for (var i = at; i < at + count; i++)
        {
            var d = s[i] - '0';
            if ((uint)d > 9)
                return -1;
            v = v * 10 + d;
        }
        return v;
    }

    /// <summary>
    /// The line exactly as <see cref="ToJson"/> writes it, read without a JSON reader (several
    /// times faster); anything else (another order, spaces, escapes) goes to the full reader.
    /// </summary>
    private ref struct FastLine
    {
        private ReadOnlySpan<byte> _s;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static bool TryParse(ReadOnlySpan<byte> line, out GameRecord record)
        {
            record = default;
            var p = new FastLine { _s = line };
            if (!p.Take("{\"time\":\""u8) || p._s.Length < 20 || !TimeOf(p._s[..20], out var time))
                return false;
            p._s = p._s[20..];
            if (!p.Take("\",\"seed\":"u8) || !p.Int(int.MinValue, out var seed) || !p.Take(",\"daily\":"u8))
                return false;
            bool daily;
            if (p.Take("true"u8))
                daily = true;
            else if (p.Take("false"u8))
                daily = false;
            else
                return false;
            if (!p.Take(",\"score\":"u8) || !p.Int(0, out var score) || !p.Take(",\"highest\":"u8))
                return false;
            if (!p.Int(0, out var highest) || !p.Take(",\"targets\":"u8) || !p.Int(0, out var targets))
                return false;
            if (!p.Take(",\"turns\":"u8) || !p.Int(0, out var turns) || !p.Take(",\"seconds\":"u8))
                return false;
            if (!p.Seconds(out var seconds) || !p.Take(",\"undos\":"u8) || !p.Int(0, out var undos))
                return false;
            if (!p.Take(",\"hints\":"u8) || !p.Int(0, out var hints) || !p.Take(",\"end\":\""u8))
                return false;
            GameEnd end;
            if (p.Take("game-over\""u8))
                end = GameEnd.GameOver;
            else if (p.Take("replay\""u8))
                end = GameEnd.Replay;
            else if (p.Take("new-game\""u8))
                end = GameEnd.NewGame;
            else
                return false;
            if (!p.Take(",\"replay\":"u8))
                return false;
            string? replay = null;
            if (!p.Take("null}"u8))
            {
                if (!p.Take("\""u8))
                    return false;
                var close = p._s.IndexOfAny((byte)'"', (byte)'\\');
                if (close < 0 || p._s[close] != '"' || p._s.Length != close + 2 || p._s[close + 1] != '}')
                    return false;
                if (p._s[..close].IndexOfAnyInRange((byte)0, (byte)0x1F) >= 0)
                    return false;
                replay = Encoding.UTF8.GetString(p._s[..close]);
                p._s = default;
            }
            if (!p._s.IsEmpty)
                return false;
            record = new GameRecord
            {
                Time = time,
                Seed = seed,
                Daily = daily,
                Score = score,
                Highest = highest,
                Targets = targets,
                Turns = turns,
                Seconds = seconds,
                Undos = undos,
                Hints = hints,
                End = end,
                Replay = replay,
            };
            return true;
        }

        private bool Take(ReadOnlySpan<byte> expected)
        {
            if (!_s.StartsWith(expected))
                return false;
            _s = _s[expected.Length..];
            return true;
        }

        // A JSON integer as the writer writes it: an optional minus, no leading zeros, in range.
        private bool Int(int min, out int value)
        {
            value = 0;
            var negative = !_s.IsEmpty && _s[0] == '-';
            var i = negative ? 1 : 0;
            long v = 0;
            var start = i;
            while (i < _s.Length && (uint)(_s[i] - '0') <= 9 && i - start < 11)
                v = v * 10 + (_s[i++] - '0');
            if (i == start || (_s[start] == '0' && i - start > 1))
                return false;
            v = negative ? -v : v;
            if (v < min || v > int.MaxValue)
                return false;
            value = (int)v;
            _s = _s[i..];
            return true;
        }

        // Whole or one decimal, as the writer rounds them; anything else takes the full reader.
        private bool Seconds(out double value)
        {
            value = 0;
            if (!Int(0, out var whole))
                return false;
            value = whole;
            if (_s.Length >= 2 && _s[0] == '.' && (uint)(_s[1] - '0') <= 9 && (_s.Length == 2 || _s[2] == ','))
            {
                value = whole + (_s[1] - '0') / 10.0;
                _s = _s[2..];
            }
            return true;
        }
    }
}
