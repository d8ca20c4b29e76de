/*
 * Builds one small lit scene per subject name so that the actors can be looked at or photographed.
 * Build sets up the sky, sun, ground and navigation mesh, then hands over to Place, which puts the
 * chosen actors on the lot and returns where the camera should stand and look. The camera is made
 * last from that answer. Nothing is returned to the caller: the scene itself is the result, and
 * RenderSettings and the navigation mesh are set globally along the way.
 */
using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Tests.Actors;

/// <summary>
/// A sunlit lot with one kind of actor on it and a camera framing it: the art check of the actor templates.
/// Subjects: robots, bike, car, cart, tank, helicopter, people, rooster, enemies, traffic, spots.
/// </summary>
internal static class ActorsShowcase
{
    /// <summary>
    /// Each name is passed to Build as it stands. A name without its own case in Place, as with
    /// "spots", lands in the default branch, so a misspelt subject shows the parking spots instead
    /// of failing.
    /// </summary>
    public static readonly string[] Subjects =
        { "robots", "robot-attack", "bike", "car", "cart", "tank", "helicopter", "people", "rooster", "enemies", "traffic", "spots" };

    /// <summary>
    /// Expects to run while a scene is being loaded, because every object it makes goes into the
    /// current scene. The order matters: ground and navigation mesh come before the actors that
    /// stand and walk on them.
    /// </summary>
    public static void Build(string subject)
    {
        CityLayers.Register();
        RenderSettings.ambientSkyColor = new Color(0.55f, 0.62f, 0.75f);
        RenderSettings.ambientGroundColor = new Color(0.3f, 0.27f, 0.24f);
        var sky = new Material(ShaderKind.Skybox);
        sky.SetColor(Material.SkyTintProperty, new Color(0.4f, 0.6f, 0.92f));
        sky.SetColor(Material.GroundColorProperty, new Color(0.8f, 0.75f, 0.65f));
        RenderSettings.skybox = sky;
        Light sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(45f, -35f, 0f);
        sun.intensity = 1.15f;
        sun.color = new Color(1f, 0.96f, 0.88f);

        var ground = new GameObject("Lot") { layer = CityLayers.Ground };
        ground.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Plane(80f, 80f, 8, 8);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, new Color(0.42f, 0.44f, 0.46f));
        // The box is centred on the lot, so its top lies 0.01 above y = 0, practically level with
        // the drawn plane.
        ground.AddComponent<Crowbot.Platform.Physics.BoxCollider>().size = new Vector3(80f, 0.02f, 80f);
        // The walkable square is 70 wide on a lot of 80, which keeps agents 5 units away from each
        // edge. It has to be baked before Place creates actors with navigation agents.
        NavMesh.Bake(new NavMeshBuildSettings(), new[] { NavMeshBuildSource.Walkable(Vector3.Zero, new Vector2(70f, 70f)) });

        var armory = ActorsArmory.Create();
        (Vector3 eye, Vector3 look) = Place(subject, armory);
        // Tagged as the main camera. The walking robots bring cameras of their own, which Place
        // switches off so that this one gives the picture.
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = eye;
        cam.transform.LookAt(look);
        cam.fieldOfView = 45f;
    }

    /// <summary>
    /// Fills the lot for one subject and returns the camera position and the point it looks at,
    /// both chosen to suit the size of what was placed.
    /// </summary>
    private static (Vector3 eye, Vector3 look) Place(string subject, ActorsArmory armory)
    {
        // A yaw of 200 degrees turns an actor's forward from +Z to roughly (-0.34, 0, -0.94),
        // towards the cameras, which all stand at negative X and Z. The models are therefore seen
        // from the front, slightly turned.
        Quaternion facing = Rotation.Euler(0f, 200f, 0f);
        switch (subject)
        {
            case "robots":
            {
                for (int i = 0; i < Art.RobotMaterials.Count; i++)
                {
                    var holder = new GameObject("Robot " + i);
                    // The row is centred on x = 0 when there are six materials: i = 0 gives -5.25
                    // and i = 5 gives 5.25. Another count would shift the row off centre.
                    holder.transform.SetPositionAndRotation(new Vector3((i - 2.5f) * 2.1f, 0f, 0f), facing);
                    RobotLooks.Create(i, holder.transform, "Model");
                    Animator a = holder.AddComponent<Animator>();
                    a.runtimeAnimatorController = RobotAnimations.Controller;
                }
                return (new Vector3(-3f, 2.6f, -9.5f), new Vector3(0f, 1.1f, 0f));
            }
            case "robot-attack":
            {
                ActorsWalkingRobot r = ActorsPlayer.CreateWalkingRobot(new Vector3(-1.2f, 0f, 0f), Rotation.Euler(0f, 150f, 0f));
                r.cameraObject.SetActive(false);
                // Starts the state on layer 0 at 38% of its length, so the strike is already under
                // way when a picture is taken a few frames later.
                r.animator.Play(RobotAnimations.NeckAttackState, 0, 0.38f);
                ActorsWalkingRobot r2 = ActorsPlayer.CreateWalkingRobot(new Vector3(1.6f, 0f, 0.5f), Rotation.Euler(0f, 220f, 0f));
                r2.cameraObject.SetActive(false);
                r2.animator.Play(RobotAnimations.JumpAttackState, 0, 0.4f);
                return (new Vector3(-1f, 2.2f, -6.5f), new Vector3(0f, 1.2f, 0f));
            }
            case "bike":
            case "car":
            case "cart":
            case "tank":
            case "helicopter":
            {
                // The case labels above let only five names in, so the last arm can only mean the
                // helicopter.
                ActorsVehicle v = subject switch
                {
                    "bike" => ActorsVehicles.CreateBike(Vector3.Zero, facing, armory),
                    "car" => ActorsVehicles.CreateCar(Vector3.Zero, facing, armory),
                    "cart" => ActorsVehicles.CreateCart(Vector3.Zero, facing, armory),
                    "tank" => ActorsVehicles.CreateTank(Vector3.Zero, facing, armory),
                    _ => ActorsVehicles.CreateHelicopter(Vector3.Zero, facing, armory),
                };
                v.root.SetActive(true);
                // Flames are lit for the car alone; any other vehicle that has them gets them
                // switched off.
                foreach (GameObject f in v.nitroFlames) f.SetActive(subject == "car");
                // Only a vehicle with a turret gets this turn, which sets the gun off from the
                // line of the hull.
                if (v.turret is not null) v.turret.localRotation = Rotation.Euler(0f, -25f, 0f);
                // Camera distance grows with the vehicle. For the car, d = 7 puts the eye at
                // (-3.85, 2.66, -5.6), about 7.3 units from the origin.
                float d = subject switch { "bike" => 4.5f, "cart" => 4.5f, "car" => 7f, "tank" => 10f, _ => 13f };
                float h = subject == "helicopter" ? 1.6f : 0.6f;
                return (new Vector3(-d * 0.55f, d * 0.38f, -d * 0.8f), new Vector3(0f, h, 0f));
            }
            case "people":
            {
                int[] outfits = { 0, 1, 2, 3, 4, 5, PersonLooks.Thug, PersonLooks.Soldier };
                for (int i = 0; i < outfits.Length; i++)
                {
                    var holder = new GameObject("Person " + i);
                    // Eight people span x = -3.15 to 3.15, with the odd ones set 0.6 further back
                    // so that neighbours overlap less.
                    holder.transform.SetPositionAndRotation(new Vector3((i - 3.5f) * 0.9f, 0f, (i % 2) * 0.6f), facing);
                    PersonLooks.Create(outfits[i], holder.transform);
                    Animator a = holder.AddComponent<Animator>();
                    a.runtimeAnimatorController = PersonAnimations.Townsfolk;
                    // Persons 0, 3 and 6 get a walking speed and the rest stand, so one picture
                    // shows both poses. Only the animation moves; the holders stay put.
                    a.SetFloat(PersonAnimations.Speed, i % 3 == 0 ? 1.2f : 0f);
                }
                return (new Vector3(-1.5f, 1.8f, -7.5f), new Vector3(0f, 0.9f, 0f));
            }
            case "rooster":
            {
                GameObject t = ActorsEnemies.CreateRoosterTemplate(armory);
                GameObject a = EngineObject.Instantiate(t, new Vector3(-1f, 0f, 0f), Rotation.Euler(0f, 230f, 0f));
                GameObject b = EngineObject.Instantiate(t, new Vector3(1.4f, 0f, 0.6f), Rotation.Euler(0f, 150f, 0f));
                // The second rooster is caught 42% into its peck while the first keeps its
                // ordinary state.
                b.GetComponent<Animator>()!.Play("Peck", 0, 0.42f);
                a.GetComponent<Crowbot.Game.Enemies.EnemyHandler>()!.SetHealth(100f);
                return (new Vector3(-0.5f, 2f, -6f), new Vector3(0.2f, 1f, 0f));
            }
            case "enemies":
            {
                GameObject thug = ActorsEnemies.CreateHumanEnemyTemplate(armory);
                ActorsEnemies.PlaceHumanEnemy(thug, new Vector3(-2.5f, 0f, 0f), new[] { new Vector3(-2.5f, 0f, 0f) });
                EngineObject.Instantiate(ActorsEnemies.CreateShooterTemplate(armory), new Vector3(-0.5f, 0f, 0.5f), facing);
                // Someone for the shooter to aim at, off to the side so the raised rifle shows in profile.
                ActorsWalkingRobot target = ActorsPlayer.CreateWalkingRobot(new Vector3(-7f, 0f, -1f), Rotation.Euler(0f, 90f, 0f));
                target.cameraObject.SetActive(false);
                EngineObject.Instantiate(ActorsEnemies.CreateEnemyCarTemplate(armory), new Vector3(3.5f, 0f, 2f), Rotation.Euler(0f, 240f, 0f));
                return (new Vector3(-1.5f, 2.6f, -8.5f), new Vector3(0f, 0.9f, 0.5f));
            }
            case "traffic":
            {
                GameObject[] cars = ActorsTraffic.CreateTemplates(armory);
                for (int i = 0; i < cars.Length; i++)
                    EngineObject.Instantiate(cars[i], new Vector3((i - 2.5f) * 2.6f, 0f, (i % 2) * 2f), Rotation.Euler(0f, 160f, 0f));
                EngineObject.Instantiate(ActorsPickups.CreateHealthTemplate(), new Vector3(0f, 0f, -4f), Quaternion.Identity);
                return (new Vector3(-4f, 6f, -15f), new Vector3(0f, 0.5f, 0f));
            }
            default:
            {
                // Stops one short of the end: the last kind is skipped here, and the helicopter
                // spot is placed separately below, behind the row and with its own rotation.
                for (int i = 0; i < ActorsSpots.Kinds.Length - 1; i++)
                    ActorsSpots.CreateVehicleSpot(ActorsSpots.Kinds[i], new Vector3((i - 1.5f) * 5.5f, 0f, 0f));
                ActorsSpots.CreateHelicopterSpot(new Vector3(0f, 0f, 9f), Rotation.Euler(0f, 120f, 0f));
                return (new Vector3(-3f, 7f, -14f), new Vector3(0f, 1f, 3f));
            }
        }
    }
}
