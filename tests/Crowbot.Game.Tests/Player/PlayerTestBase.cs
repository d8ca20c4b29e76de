using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Tests.Player;

/// <summary>
/// Helpers for the player tests: the six forms with cameras, control sets and fire buttons, vehicle spots,
/// enemies with known health, and a level controller and HUD whose mode and level the test sets directly.
/// Also clears the statics this part of the game keeps (the pools, the nitro flag).
/// </summary>
public abstract class PlayerTestBase : GameTestBase
{
    public static readonly string[] FormNames = { "Robot", "Bike", "Car", "Cart", "Tank", "Helicopter" };

    protected PlayerTestBase() : base()
    {
        PoolManager.instance = null;
        NitroCustom.isNitro = false;
    }

    public override void Dispose()
    {
        PoolManager.instance = null;
        NitroCustom.isNitro = false;
        base.Dispose();
    }

    /// <summary>
    /// The form switcher on its own object with six forms, all hidden but the walking robot (kinematic body and
    /// box collider, so it trips vehicle spots), as a level start leaves them.
    /// </summary>
    internal PlayerTransformation Forms(Vector3 robotAt = default, Quaternion? robotRotation = null)
    {
        var root = new GameObject("Player Forms");
        PlayerTransformation forms = root.AddComponent<PlayerTransformation>();
        forms.Player = new GameObject[6];
        forms.playerCam = new GameObject[6];
        forms.playercontrols = new GameObject[6];
        forms.FireBtn = new GameObject[6];
        for (int i = 0; i < 6; i++)
        {
            forms.Player[i] = new GameObject(FormNames[i]) { tag = "Player" };
            forms.playerCam[i] = new GameObject(FormNames[i] + " Camera");
            forms.playercontrols[i] = new GameObject(FormNames[i] + " Controls");
            forms.FireBtn[i] = new GameObject(FormNames[i] + " Fire");
            bool on = i == 0;
            forms.Player[i].SetActive(on);
            forms.playerCam[i].SetActive(on);
            forms.playercontrols[i].SetActive(on);
            forms.FireBtn[i].SetActive(on);
        }
        GameObject robot = forms.Player[0];
        robot.transform.SetPositionAndRotation(robotAt, robotRotation ?? Quaternion.Identity);
        Rigidbody body = robot.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        robot.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.8f, 0.8f);
        robot.AddComponent<Playertrigger>();
        forms.currentCamera = forms.playerCam[0];
        return forms;
    }

    /// <summary>A trigger volume tagged as a vehicle spot.</summary>
    internal static BoxCollider Spot(string tag, Vector3 at, float size = 3f)
    {
        var go = new GameObject(tag + " Spot") { tag = tag };
        go.transform.position = at;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size, size, size);
        return box;
    }

    /// <summary>Slot, camera, control set and fire button of the forms that are on, as "slot:part" names.</summary>
    internal static List<string> ActiveParts(PlayerTransformation forms)
    {
        var on = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            if (forms.Player[i].activeSelf) on.Add($"{i}:form");
            if (forms.playerCam[i].activeSelf) on.Add($"{i}:camera");
            if (forms.playercontrols[i].activeSelf) on.Add($"{i}:controls");
            if (forms.FireBtn[i].activeSelf) on.Add($"{i}:fire");
        }
        return on;
    }

    internal static List<string> PartsOf(int slot) => new() { $"{slot}:form", $"{slot}:camera", $"{slot}:controls", $"{slot}:fire" };

    /// <summary>
    /// A level controller and a HUD registry whose mode and level the test sets: the controller's object stays
    /// hidden so it never starts a level of its own, and its slot is filled by hand.
    /// </summary>
    internal (GameManager gm, UIManager ui) LevelState(int mode, int level)
    {
        var holder = new GameObject("Level Controller");
        holder.SetActive(false);
        GameManager gm = holder.AddComponent<GameManager>();
        gm.currentMode = mode;
        gm.currentLevel = level;
        GameManager.instance = gm;
        UIManager ui = LevelBuilder.CreateHud();
        return (gm, ui);
    }

    /// <summary>An enemy health with no death sequence of its own: these tests only watch the health.</summary>
    internal sealed class TestEnemy : AIDamage
    {
    }

    internal static TestEnemy Enemy(string name, Vector3 at, float health = 100f, float punch = 10f, float bullet = 25f, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        TestEnemy e = go.AddComponent<TestEnemy>();
        e.SetHealth(health);
        e.punchAttack = punch;
        e.bulletDamage = bullet;
        return e;
    }
}
