using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Shakes the camera it sits on for a moment (an explosion near by, a heavy blow): a quick wobble of its place and
/// roll that dies away. It moves the camera after whatever steers it has placed it, and takes its wobble back out
/// before the next frame's steering, so the camera's own motion never feels it. The settings' camera shake turns
/// it off.
/// </summary>
public sealed class CameraJolt : Behaviour
{
    /// <summary>Metres and degrees of roll at full strength.</summary>
    public float maxOffset = 0.3f;
    public float maxRoll = 2f;

    /// <summary>Wobbles a second.</summary>
    public float frequency = 22f;

    [NonSerialized] private float _strength;
    [NonSerialized] private float _start;
    [NonSerialized] private float _length;
    [NonSerialized] private bool _applied;
    [NonSerialized] private Vector3 _offset;
    [NonSerialized] private Quaternion _roll = Quaternion.Identity;
    [NonSerialized] private Vector3 _placedAt;
    [NonSerialized] private Quaternion _placedRot;

    /// <summary>Whether the player lets the camera shake (on unless the settings say otherwise).</summary>
    public static bool allowed => Settings.Current?.CameraShake ?? true;

    /// <summary>True while a shake is running.</summary>
    public bool shaking => _strength > 0f && Time.time - _start < _length;

    /// <summary>How far the camera stands from where it was steered to, this frame.</summary>
    public Vector3 offset => _applied ? _offset : Vector3.Zero;

    /// <summary>Shakes at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>; a weaker shake does not cut a stronger one short.</summary>
    public void Shake(float strength, float seconds)
    {
        if (!allowed || !(strength > 0f) || !(seconds > 0f)) return;
        strength = MathF.Min(strength, 1f);
        if (shaking && Remaining() >= strength) return;
        _strength = strength;
        _start = Time.time;
        _length = seconds;
    }

    public void Stop() => _strength = 0f;

    /// <summary>Shakes every camera that can in the running scene, less the farther <paramref name="from"/> lies (0 beyond <paramref name="reach"/>).</summary>
    public static void ShakeFrom(Vector3 from, float strength, float seconds, float reach, List<CameraJolt> scratch)
    {
        SceneManager.activeScene.FindObjectsOfType(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            CameraJolt j = scratch[i];
            float d = Vector3.Distance(j.transform.position, from);
            float s = strength * Math.Clamp(1f - d / reach, 0f, 1f);
            if (s > 0f) j.Shake(s, seconds);
        }
        scratch.Clear();
    }

    /// <summary>Stops every camera's shake.</summary>
    public static void StopAll(List<CameraJolt> scratch)
    {
        SceneManager.activeScene.FindObjectsOfType(scratch);
        for (int i = 0; i < scratch.Count; i++) scratch[i].Stop();
        scratch.Clear();
    }

    private float Remaining()
    {
        float t = (Time.time - _start) / _length;
        return _strength * (1f - t) * (1f - t);
    }

    protected override void Update()
    {
        // Take last frame's wobble back out, unless whatever steers the camera has placed it afresh since.
        if (!_applied) return;
        _applied = false;
        if (transform.position == _placedAt && transform.rotation == _placedRot)
        {
            transform.SetPositionAndRotation(_placedAt - _offset, _placedRot * Quaternion.Inverse(_roll));
        }
    }

    protected override void LateUpdate()
    {
        if (!shaking || !allowed) return;
        float t = Time.time - _start;
        float s = Remaining();
        float w = t * frequency * 2f * MathF.PI;
        var local = new Vector3(MathF.Sin(w * 1.0f) + 0.5f * MathF.Sin(w * 2.3f + 1f), MathF.Sin(w * 1.3f + 2f) + 0.5f * MathF.Sin(w * 2.9f), 0f) * (maxOffset * s / 1.5f);
        _offset = Vector3.Transform(local, transform.rotation);
        _roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(w * 0.9f + 0.5f) * maxRoll * s * MathF.PI / 180f);
        _placedAt = transform.position + _offset;
        _placedRot = transform.rotation * _roll;
        transform.SetPositionAndRotation(_placedAt, _placedRot);
        _applied = true;
    }

    protected override void OnDisable()
    {
        if (_applied) Update();
        _strength = 0f;
    }
}
