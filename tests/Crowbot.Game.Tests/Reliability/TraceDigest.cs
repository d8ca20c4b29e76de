using System.Globalization;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// A running fingerprint of a long run's timeline: values fed in at each checkpoint (positions by their exact bits,
/// counts, states) fold into one 64-bit FNV-1a hash, so two runs of the same seed can be compared by one number;
/// with a path, every checkpoint's values are also written as a line, to find where two runs part.
/// </summary>
internal sealed class TraceDigest : IDisposable
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    private readonly StreamWriter? _lines;
    private readonly List<string> _line = new();
    private ulong _hash = Offset;

    public TraceDigest(string? path)
    {
        if (!string.IsNullOrEmpty(path)) _lines = new StreamWriter(path, append: false);
    }

    public int Checkpoints { get; private set; }

    public string Value => _hash.ToString("x16", CultureInfo.InvariantCulture);

    public void Add(int value)
    {
        Fold(value);
        if (_lines is not null) _line.Add(value.ToString(CultureInfo.InvariantCulture));
    }

    public void Add(float value)
    {
        Fold(BitConverter.SingleToInt32Bits(value));
        if (_lines is not null) _line.Add(value.ToString("R", CultureInfo.InvariantCulture));
    }

    public void Add(bool value) => Add(value ? 1 : 0);

    private void Fold(int value)
    {
        for (int i = 0; i < 4; i++) _hash = (_hash ^ (byte)(value >> (8 * i))) * Prime;
    }

    /// <summary>Closes the checkpoint: its line goes to the file.</summary>
    public void EndCheckpoint()
    {
        Checkpoints++;
        if (_lines is null) return;
        _lines.WriteLine(string.Join(' ', _line));
        _line.Clear();
    }

    public void Dispose() => _lines?.Dispose();
}
