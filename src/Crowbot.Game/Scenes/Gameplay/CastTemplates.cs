/*
 * Assembles the caged hen in code: a shrunken robot rig and a cage hang under one template object,
 * the bars and lid gathered into a single mesh so the cage needs one renderer.
 */
using System.Numerics;
using Crowbot.Game.Art.Actors;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>Templates the level file needs beyond the actors': the caged hen of a rescue.</summary>
public static class CastTemplates
{
    /// <summary>A caged hen waiting to be freed.</summary>
    public static GameObject Captive()
    {
        GameObject template = GameObject.CreateTemplate("Captive");
        ActorRig rig = RobotLooks.Create(5, template.transform, "Captive Hen");
        // Scales the rig alone; the cage is parented to the template, so its measurements stay
        // unscaled.
        rig.root.transform.localScale = new Vector3(0.6f);
        var b = new MeshBuilder();
        Color bars = new(0.35f, 0.35f, 0.4f);
        for (int i = 0; i < 8; i++)
        {
            // Bars stand 45 degrees apart: i = 2 gives a quarter turn, so x is about 0 and z 1.1.
            float a = i / 8f * MathF.Tau;
            b.Add(MeshPrimitives.Cylinder(0.05f, 2f, 6), new Vector3(MathF.Cos(a) * 1.1f, 1f, MathF.Sin(a) * 1.1f), Quaternion.Identity, Vector3.One, bars);
        }
        // Radius 1.2 carries the lid past the ring of bars at 1.1.
        b.Add(MeshPrimitives.Cylinder(1.2f, 0.12f, 16), new Vector3(0f, 2f, 0f), Quaternion.Identity, Vector3.One, bars);
        var cage = new GameObject("Cage", template.transform);
        cage.AddComponent<MeshFilter>().mesh = b.Build("Cage");
        cage.AddComponent<MeshRenderer>().sharedMaterial = ActorMaterials.Painted;
        return template;
    }
}
