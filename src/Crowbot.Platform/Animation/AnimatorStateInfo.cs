namespace Crowbot.Platform.Animation;

/// <summary>
/// What a layer is playing: the state's hashes, how far it has played (<see cref="normalizedTime"/>: the
/// integer part counts completed loops), its length and speed. A default value (no controller, no state)
/// matches no name.
/// </summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;
    private readonly string? _layerName;

    internal AnimatorStateInfo(AnimatorState state, string layerName, int fullPathHash, int tagHash,
        float normalizedTime, float length, float speed, bool loop)
    {
        _state = state;
        _layerName = layerName;
        this.fullPathHash = fullPathHash;
        this.tagHash = tagHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>Hash of "Layer.State".</summary>
    public int fullPathHash { get; }

    /// <summary>Hash of the state's own name.</summary>
    public int shortNameHash => _state?.nameHash ?? 0;

    /// <summary>Same as <see cref="fullPathHash"/>.</summary>
    public int nameHash => fullPathHash;

    public int tagHash { get; }

    /// <summary>The state's name ("" when nothing plays).</summary>
    public string name => _state?.name ?? "";

    public float normalizedTime { get; }

    /// <summary>Seconds one pass of the state takes at speed 1.</summary>
    public float length { get; }

    /// <summary>The state's effective playback speed (state speed × speed parameter × animator speed).</summary>
    public float speed { get; }

    public bool loop { get; }

    /// <summary>True for the state's own name or for "Layer.State".</summary>
    public bool IsName(string stateName)
    {
        if (_state is null || stateName is null) return false;
        string n = _state.name;
        if (stateName == n) return true;
        string l = _layerName!;
        return stateName.Length == l.Length + 1 + n.Length &&
               stateName.StartsWith(l, StringComparison.Ordinal) &&
               stateName[l.Length] == '.' &&
               stateName.EndsWith(n, StringComparison.Ordinal);
    }

    public bool IsTag(string tag) => _state is not null && _state.tag == tag;

    public override string ToString() => _state is null ? "(none)" : $"{_state.name} @ {normalizedTime:0.###}";
}
