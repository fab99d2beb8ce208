namespace Quarterturn.Platform.Audio;

/// <summary>
/// Music from a list of notes written out once, played in a loop: a cursor walks the sorted
/// notes block by block, so the audio thread does no search and no allocation. Notes of a layer
/// above <see cref="MusicSource.Layers"/> are skipped.
/// </summary>
public sealed class LoopedScore : MusicSource
{
    private readonly long[] _starts;
    private readonly Tone[] _tones;
    private readonly int[] _layers;
    private readonly long _loop;
    private readonly double _loopSeconds;
    private int _cursor;
    private long _expected = -1; // loop position the cursor stands at

    public LoopedScore(IEnumerable<ScoredNote> notes, double loopSeconds, int sampleRate)
    {
        var sorted = notes.Where(n => n.Start >= 0 && n.Start < loopSeconds).OrderBy(n => n.Start).ToArray();
        _starts = sorted.Select(n => (long)Math.Round(n.Start * sampleRate)).ToArray();
        _tones = sorted.Select(n => n.Tone).ToArray();
        _layers = sorted.Select(n => n.Layer).ToArray();
        _loopSeconds = loopSeconds;
        _loop = (long)Math.Round(loopSeconds * sampleRate);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }
    public override double LoopSeconds => _loopSeconds;
    public int NoteCount => _starts.Length;

    public override void Schedule(long from, int frames, NoteStarter notes)
    {
        var pos = from % _loop;
        var loopStart = from - pos;
        var remaining = (long)frames;
        while (remaining > 0)
        {
            var span = Math.Min(remaining, _loop - pos);
            Play(pos, pos + span, loopStart, notes);
            remaining -= span;
            pos += span;
            if (pos >= _loop)
            {
                pos = 0;
                loopStart += _loop;
            }
        }
    }

    private void Play(long from, long to, long loopStart, NoteStarter notes)
    {
        if (from != _expected)
            _cursor = LowerBound(from);
        var layers = Layers;
        while (_cursor < _starts.Length && _starts[_cursor] < to)
        {
            if (_layers[_cursor] <= layers)
                notes.Start(_tones[_cursor], loopStart + _starts[_cursor]);
            _cursor++;
        }
        if (to >= _loop)
        {
            _cursor = 0;
            _expected = 0;
        }
        else
            _expected = to;
    }

    private int LowerBound(long at)
    {
        int lo = 0,
            hi = _starts.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_starts[mid] < at)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }
}
