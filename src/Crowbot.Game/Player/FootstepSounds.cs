using Crowbot.Game.Art;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;

namespace Crowbot.Game.Player;

/// <summary>
/// The robot's footsteps, left and right in turn, one each time it has walked a stride: quicker and a little longer
/// apart as it runs, so they keep to the pace of its walk and run cycles, and none while it stands or flies.
/// </summary>
public sealed class FootstepSounds : Behaviour
{
    public ThirdPersonCharacter? character;
    public AudioSource? source;
    public AudioClip[] steps = Array.Empty<AudioClip>();

    /// <summary>Metres a step covers walking and at a full run (the walk and run cycles take two steps each).</summary>
    public float walkStride = 1.05f;
    public float runStride = 1.5f;

    [NonSerialized] private float _travelled;
    [NonSerialized] private int _next;

    /// <summary>Steps heard so far.</summary>
    public int stepsTaken { get; private set; }

    protected override void Awake()
    {
        character ??= GetComponent<ThirdPersonCharacter>();
        if (source is null)
        {
            source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
        }
        if (steps.Length == 0) steps = GameSounds.Footsteps();
    }

    protected override void OnEnable() => _travelled = 0f;

    protected override void Update()
    {
        ThirdPersonCharacter? c = character;
        if (c is null || !Alive(c) || !c.isGrounded)
        {
            return;
        }
        var v = c.velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (speed < 0.3f)
        {
            // Standing: the next step starts a fresh stride, so setting off is heard at once.
            _travelled = walkStride * 0.8f;
            return;
        }
        _travelled += speed * Time.deltaTime;
        float stride = walkStride + (runStride - walkStride) * c.normalizedSpeed;
        if (_travelled < stride) return;
        _travelled -= stride;
        if (steps.Length == 0 || source is null || !Alive(source)) return;
        source.PlayOneShot(steps[_next % steps.Length], 0.8f);
        _next++;
        stepsTaken++;
    }
}
