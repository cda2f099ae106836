using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// Drives the player forward along its facing at the current top speed while the pointer is held
/// and the joystick is pushed past the dead zone. Owns the top speed, its upgrades and the brief
/// slow-down of a roller that is too weak for the floor.
/// </summary>
public sealed partial class PlayerMove : Component
{
    /// <summary>Top speeds from this one up cannot be upgraded.</summary>
    public const float MAX_SPEED = 20f;

    /// <summary>Joystick values must pass this strictly, on either axis, to count as steering.</summary>
    public const float DEAD_ZONE = 0.1f;
    public const float EXTRA_SPEED_FACTOR = 1.8f;
    public const float OSCILLATOR_SPEED_FACTOR = 1.25f;
    public const float SLOW_DIVISOR = 3f;
    public const float SLOW_SECONDS = 0.2f;

    public CharacterController? characterController;

    /// <summary>Current top speed in world units per second; the scene value is the first-launch speed.</summary>
    public float mSpeed = 8f;
    public Joystick? joystick;
    public Oscillator[] oscillators = [];
    public ChangeAnimator? anim;
    public bool isExtraSpeed;

    private float movementSpeed;
    private float saveSpeed;

    internal float MovementSpeed => movementSpeed;

    internal float SaveSpeed => saveSpeed;

    /// <summary>Slow-downs in this scene: with the roller's touches, the share of touched pieces that slowed it.</summary>
    internal int SlowCount { get; private set; }

    /// <summary>True while the top speed can still be upgraded.</summary>
    public bool SendMaximumInfo() => mSpeed < MAX_SPEED;

    /// <summary>One speed upgrade, sized by "LevelSpeed" as already raised for this upgrade.</summary>
    public void ChangeMaxSpeed()
    {
        float step = SpeedStep(World.Prefs.HasKey(CoreKeys.LEVEL_SPEED) ? World.Prefs.GetInt(CoreKeys.LEVEL_SPEED) : 0);
        // From the unslowed speed: an upgrade bought during a slow-down must not store the slowed third.
        saveSpeed += step;
        mSpeed = saveSpeed;
        World.Prefs.SetFloat(CoreKeys.SPEED, mSpeed);
        AnimationPlay();
        movementSpeed = 0f;
        SetOscillatorSpeeds();
    }

    public void AnimationPlay() => CoreTweens.PlayChange(anim);

    /// <summary>Cuts the top speed to a third for <see cref="SLOW_SECONDS"/>; every call schedules its own restore.</summary>
    public void DoSlow()
    {
        SlowCount++;
        movementSpeed = 0f;
        mSpeed = saveSpeed / SLOW_DIVISOR;
        StartRoutine(RestoreSpeed());
    }

    /// <summary>Speed added by one upgrade at the given (already raised) upgrade level.</summary>
    internal static float SpeedStep(int levelSpeed) => levelSpeed switch
    {
        <= 2 => 2f,
        <= 4 => 0.75f,
        <= 6 => 0.5f,
        _ => 0.2f,
    };

    /// <summary>
    /// The most an upgrade can leave: sales stop from <see cref="MAX_SPEED"/> on, and the last one
    /// bought adds at most the first levels' step.
    /// </summary>
    internal static float TopReachableSpeed => MAX_SPEED + SpeedStep(0);

    /// <summary>
    /// The stored speed as play left it. Only what play cannot produce is mended, with a warning: not
    /// a number or not above 0 (the roller could never move) takes the scene's first-launch speed,
    /// and above <see cref="TopReachableSpeed"/> takes that top. A speed below this scene's own is an
    /// ordinary save (a later scene may start faster than a player who bought little) and stays.
    /// </summary>
    private float ReachableSpeed(float stored)
    {
        float high = MathF.Max(mSpeed, TopReachableSpeed);
        float speed = !float.IsFinite(stored) || stored <= 0f ? mSpeed : MathF.Min(stored, high);
        if (BitConverter.SingleToInt32Bits(speed) != BitConverter.SingleToInt32Bits(stored))
        {
            World.Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Stored \"{CoreKeys.SPEED}\" {stored} is not a speed play can reach (above 0, at most {high}); using {speed}."));
        }
        return speed;
    }

    /// <summary>Steering needs the pointer held and a push strictly past the dead zone on some axis.</summary>
    internal static bool IsSteering(bool pointerHeld, float horizontal, float vertical) =>
        pointerHeld && (vertical > DEAD_ZONE || horizontal > DEAD_ZONE || vertical < -DEAD_ZONE || horizontal < -DEAD_ZONE);

    protected override void Awake()
    {
        if (World.Prefs.HasKey(CoreKeys.SPEED))
        {
            mSpeed = ReachableSpeed(World.Prefs.GetFloat(CoreKeys.SPEED, mSpeed));
        }
        saveSpeed = mSpeed;
        SetOscillatorSpeeds();
    }

    protected override void Update()
    {
        var (h, v) = ReadJoystick();
        if (!IsSteering(IsPointerHeld(), h, v))
        {
            movementSpeed = 0f;
            SetOscillatorsEnabled(false);
            return;
        }
        if (movementSpeed < mSpeed)
        {
            movementSpeed += mSpeed;
        }
        var displacement = Transform.Forward * (movementSpeed * Time.DeltaTime);
        if (isExtraSpeed)
        {
            displacement *= EXTRA_SPEED_FACTOR;
        }
        Move(displacement);
        SetOscillatorsEnabled(true);
    }

    private IEnumerator<Wait> RestoreSpeed()
    {
        yield return Wait.Seconds(SLOW_SECONDS);
        // The unslowed speed now: equal to the one at the contact unless an upgrade came in between.
        mSpeed = saveSpeed;
        movementSpeed = 0f;
    }

    private void SetOscillatorSpeeds()
    {
        for (int i = 0; i < oscillators.Length; i++)
        {
            oscillators[i]?.SetSpeed(mSpeed * OSCILLATOR_SPEED_FACTOR);
        }
    }

    private void SetOscillatorsEnabled(bool enabled)
    {
        for (int i = 0; i < oscillators.Length; i++)
        {
            if (oscillators[i] is { } o)
            {
                o.Enabled = enabled;
            }
        }
    }
}
