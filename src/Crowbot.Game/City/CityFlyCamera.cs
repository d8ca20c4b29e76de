using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Game.City;

/// <summary>
/// Flies the preview camera round the city: a slow circle at a fixed height, always looking at the centre.
/// With <see cref="orbit"/> off it stays where it was put (for screenshots from chosen places).
/// </summary>
public sealed class CityFlyCamera : Behaviour
{
    public Vector3 center;
    public float radius = 260f;
    public float height = 170f;
    public float degreesPerSecond = 6f;

    /// <summary>Where on the circle the camera is, in degrees (0 looks north from the south).</summary>
    public float angle = 215f;

    public bool orbit = true;

    /// <summary>Stops orbiting and puts the camera at <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    public void Place(Vector3 eye, Vector3 target)
    {
        orbit = false;
        transform.position = eye;
        transform.LookAt(target);
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (!orbit) return;
        angle = Mathf.Repeat(angle + degreesPerSecond * Time.deltaTime, 360f);
        Apply();
    }

    private void Apply()
    {
        if (!orbit) return;
        float a = angle * Mathf.Deg2Rad;
        transform.position = center + new Vector3(MathF.Sin(a) * radius, height, -MathF.Cos(a) * radius);
        transform.LookAt(center);
    }
}
