using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Presentation;

/// <summary>
/// How a player form is drawn for a moment: a bright flash when it is hurt, and see-through while the camera is
/// pressed up close to it (so the view past it stays clear). Each material the form wears gets a flash twin and a
/// see-through twin the first time it is needed, shared by every part that wears it; switching is a swap of the
/// parts' material slots, so nothing is made frame by frame and the parts still batch together.
/// </summary>
public sealed class FormLooks : Behaviour
{
    public Color flashColor = new(1f, 0.35f, 0.25f);

    /// <summary>How opaque the form is while faded.</summary>
    public float fadedAlpha = 0.3f;

    private enum Look { Normal, Flash, Faded }

    [NonSerialized] private Renderer[] _renderers = Array.Empty<Renderer>();
    [NonSerialized] private Material?[][] _originals = Array.Empty<Material?[]>();
    [NonSerialized] private readonly Dictionary<Material, Material> _flash = new();
    [NonSerialized] private readonly Dictionary<Material, Material> _fade = new();
    [NonSerialized] private readonly HashSet<Material> _twins = new();
    [NonSerialized] private float _flashUntil = -1f;
    [NonSerialized] private bool _wantFaded;
    [NonSerialized] private Look _shown = Look.Normal;

    /// <summary>True while the form is drawn see-through.</summary>
    public bool faded => _shown == Look.Faded;

    /// <summary>True while the hurt flash shows.</summary>
    public bool flashing => _shown == Look.Flash;

    /// <summary>Flashes the form for <paramref name="seconds"/> of game time.</summary>
    public void Flash(float seconds)
    {
        _flashUntil = MathF.Max(_flashUntil, Time.time + seconds);
        Refresh();
    }

    /// <summary>Draws the form see-through (the camera is too close) or solid again.</summary>
    public void SetFaded(bool on)
    {
        if (_wantFaded == on) return;
        _wantFaded = on;
        Refresh();
    }

    protected override void LateUpdate()
    {
        if (_shown == Look.Flash && Time.time >= _flashUntil) Refresh();
    }

    protected override void OnDisable()
    {
        // A form put away comes back solid: whatever faded or flashed it is about another moment.
        _flashUntil = -1f;
        _wantFaded = false;
        Show(Look.Normal);
    }

    private void Refresh()
    {
        Look want = Time.time < _flashUntil ? Look.Flash : _wantFaded ? Look.Faded : Look.Normal;
        Show(want);
    }

    private void Show(Look look)
    {
        if (look == _shown) return;
        if (look != Look.Normal) Collect();
        for (int i = 0; i < _renderers.Length; i++)
        {
            Renderer r = _renderers[i];
            if (!Alive(r)) continue;
            Material?[] originals = _originals[i];
            for (int slot = 0; slot < originals.Length; slot++)
            {
                Material? own = Original(r, slot, originals);
                if (own is null) continue;
                r.SetSharedMaterial(slot, look switch
                {
                    Look.Flash => Twin(_flash, own, flashing: true),
                    Look.Faded => Twin(_fade, own, flashing: false),
                    _ => own,
                });
            }
        }
        _shown = look;
    }

    /// <summary>
    /// The form's own material in a slot. It is read afresh each time (the garage's paint can change what a part
    /// wears after it is built); a twin found there stands for the material it was made from.
    /// </summary>
    private Material? Original(Renderer r, int slot, Material?[] originals)
    {
        Material? now = r.GetSharedMaterial(slot);
        if (now is not null && !_twins.Contains(now)) originals[slot] = now;
        return originals[slot];
    }

    private Material Twin(Dictionary<Material, Material> twins, Material own, bool flashing)
    {
        if (twins.TryGetValue(own, out Material? twin)) return twin;
        twin = new Material(own) { name = own.name + (flashing ? " (Flash)" : " (Faded)") };
        if (flashing)
        {
            twin.SetColor(Material.EmissionProperty, flashColor);
        }
        else
        {
            Color c = own.color;
            c.a *= fadedAlpha;
            twin.color = c;
            twin.blendMode = BlendMode.Transparent;
        }
        twins[own] = twin;
        _twins.Add(twin);
        return twin;
    }

    /// <summary>The form's parts, found once (the hidden garage robots too, so a robot chosen later fades the same).</summary>
    private void Collect()
    {
        if (_renderers.Length > 0) return;
        _renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        _originals = new Material?[_renderers.Length][];
        for (int i = 0; i < _renderers.Length; i++)
        {
            var slots = new Material?[_renderers[i].materialCount];
            for (int s = 0; s < slots.Length; s++) slots[s] = _renderers[i].GetSharedMaterial(s);
            _originals[i] = slots;
        }
    }
}
