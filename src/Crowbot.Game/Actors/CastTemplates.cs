using System.Numerics;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.Level.Content;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Actors;

/// <summary>Templates the level file needs beyond the actors': the caged hen of a rescue, and the still figures a cut-scene shows.</summary>
public static class CastTemplates
{
    /// <summary>A caged hen waiting to be freed.</summary>
    public static GameObject Captive()
    {
        GameObject template = GameObject.CreateTemplate("Captive");
        ActorRig rig = RobotLooks.Create(5, template.transform, "Captive Hen");
        rig.root.transform.localScale = new Vector3(0.6f);
        var b = new MeshBuilder();
        Color bars = new(0.35f, 0.35f, 0.4f);
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.Tau;
            b.Add(MeshPrimitives.Cylinder(0.05f, 2f, 6), new Vector3(MathF.Cos(a) * 1.1f, 1f, MathF.Sin(a) * 1.1f), Quaternion.Identity, Vector3.One, bars);
        }
        b.Add(MeshPrimitives.Cylinder(1.2f, 0.12f, 16), new Vector3(0f, 2f, 0f), Quaternion.Identity, Vector3.One, bars);
        var cage = new GameObject("Cage", template.transform);
        cage.AddComponent<MeshFilter>().mesh = b.Build("Cage");
        cage.AddComponent<MeshRenderer>().sharedMaterial = ActorMaterials.Painted;
        return template;
    }

    /// <summary>
    /// An enemy of <paramref name="kind"/> as a figure only: its model in its standing pose, with no brain, body or
    /// health, for a cut-scene to show where the next fight waits.
    /// </summary>
    public static GameObject StandIn(EnemyKind kind)
    {
        GameObject t = GameObject.CreateTemplate("Stand-in " + kind);
        switch (kind)
        {
            case EnemyKind.Rooster:
                EnemyRoosterLooks.Create(t.transform);
                break;
            case EnemyKind.Human:
            {
                ActorRig rig = PersonLooks.Create(PersonLooks.Thug, t.transform);
                GameObject club = ActorParts.Add(rig[BoneRole.RightHand], "Club", ActorMeshes.Club, ActorMaterials.Painted);
                club.transform.localRotation = Rotation.Euler(70f, 0f, 0f);
                break;
            }
            case EnemyKind.Shooter:
            {
                ActorRig rig = PersonLooks.Create(PersonLooks.Soldier, t.transform);
                GameObject gun = ActorParts.Add(rig[BoneRole.RightHand], "Rifle", ActorMeshes.Rifle, ActorMaterials.Painted);
                gun.transform.localRotation = Rotation.Euler(60f, 0f, 0f);
                break;
            }
            case EnemyKind.Boss:
                t.transform.localScale = new Vector3(BossLooks.Scale);
                BossLooks.Create(t.transform);
                break;
            default:
                ActorParts.Add(t.transform, "Mesh", VehicleModels.EnemyCar.body, ActorMaterials.Painted, blobShadow: true);
                break;
        }
        return t;
    }
}
