/*
 * Pushes a rigidbody about with forces and torques: FixedUpdate first refills hMove, then runs
 * lift, move and tilt in that order. Lift also works on the ground, so raising EngineForce is what
 * gets the body airborne, while move and tilt wait until a collision exit clears IsOnGround.
 * hTurn, hTilt and factor_y hold eased values that carry over from step to step. With no
 * HelicopterModel all three stages do nothing.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A freely flown helicopter on a physics body (<see cref="HelicopterModel"/>): every physics
/// step it lifts by <see cref="EngineForce"/> (less as it nears <see cref="EffectiveHeight"/>),
/// and, off the ground, turns and pushes forward from the lateral input and tilts the model into
/// the move. No mission scene flies one; it is here for scenes that want a flyable helicopter.
/// Designer fields: HelicopterModel, engine_force_text, right_left_val, the forces and
/// EffectiveHeight.
/// </summary>
public class heli_mov : Component
{
    public int tut_var, counter_temp;
    public bool check_engine = true, check_forward = true, check_backward = true, forwrd_backward_tut_complted;
    public GameObject? Heli_child_model;
    public Rigidbody? HelicopterModel;
    public float forward_backward_val, right_left_val;
    public float TurnForce = 3f, ForwardForce = 10f, ForwardTiltForce = 20f, TurnTiltForce = 30f, EffectiveHeight = 100f;
    public Text? engine_force_text;
    public float turnTiltForcePercent = 1.5f, turnForcePercent = 1.3f;
    [Transient] public float factor_y;
    [Transient] public Vector2 hMove, hTilt;
    [Transient] public float hTurn;
    [Transient] public float intial_turn_force;
    [Transient] public bool IsOnGround = true;

    /// <summary>
    /// Starts at 0, which gives no lift; this class only reads it, so the body stays unpowered
    /// until a caller sets EngineForce.
    /// </summary>
    float _engineForce;

    /// <summary>The lift; setting it shows the value, truncated, in <see cref="engine_force_text"/>.</summary>
    public float EngineForce
    {
        get => _engineForce;
        set
        {
            _engineForce = value;
            if (engine_force_text != null) engine_force_text.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Engine value [ {0} ] ", (int)value);
        }
    }

    /// <summary>
    /// Keeps the designer's turn force, because MoveProcess overwrites TurnForce during hard turns
    /// and restores it from here.
    /// </summary>
    protected override void Start() => intial_turn_force = TurnForce;

    public void forward_backward_values(float value) => hMove.Y = value;

    public void right_left_values(float value) => hMove.X = value;

    protected override void FixedUpdate()
    {
        hMove.Y = Time.FixedDeltaTime;
        hMove.X = right_left_val;
        LiftProcess();
        MoveProcess();
        TiltProcess();
    }

    void LiftProcess()
    {
        if (HelicopterModel == null) return;
        // The share of lift lost to height: at 25 of 100 three quarters remains, at 100 or above
        // none.
        float h = MathX.Clamp01(HelicopterModel.Transform.Position.Y / EffectiveHeight);
        HelicopterModel.AddForce(Vector3.Transform(Vector3.UnitY, HelicopterModel.Transform.Rotation) * (EngineForce * (1f - h) * HelicopterModel.Mass));
    }

    void MoveProcess()
    {
        if (HelicopterModel == null || IsOnGround) return;
        var rot = HelicopterModel.Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float mass = HelicopterModel.Mass;
        float turn = MathX.Lerp(hMove.X, hMove.X * (turnTiltForcePercent - MathF.Abs(hMove.Y)), MathF.Max(0f, hMove.Y));
        // Eases toward the wanted turn: with TurnForce 3 and a 0.02 s step it closes 6% of the gap
        // each step.
        hTurn = MathX.Lerp(hTurn, TurnForce * turn, Time.FixedDeltaTime * TurnForce);
        HelicopterModel.AddTorque(up * (hTurn * mass));
        HelicopterModel.AddForce(Vector3.Transform(Vector3.UnitZ, rot) * MathF.Max(0f, hMove.Y * ForwardForce * mass));
        // Hard input either way, such as 0.95, adds a torque that ignores mass and raises
        // TurnForce to 10, which reaches hTurn only on the next step because the easing above has
        // already run.
        if (MathF.Abs(hMove.X) > 0.9f)
        {
            TurnForce = 10f;
            HelicopterModel.AddTorque(up * (hMove.X > 0f ? 5000f : -5000f));
        }
        else TurnForce = intial_turn_force;
    }

    void TiltProcess()
    {
        if (HelicopterModel == null || IsOnGround) return;
        var model = HelicopterModel.Transform;
        float dt = Time.DeltaTime;
        hTilt.X = MathX.Lerp(hTilt.X, hMove.X * TurnTiltForce, dt);
        hTilt.Y = MathX.Lerp(hTilt.Y, hMove.Y * ForwardTiltForce, dt);
        float yaw = model.LocalEulerAngles.Y;
        if (hMove.Y > 0f) model.LocalRotation = MathX.Euler(0f, yaw, -hTilt.X);
        if (hMove.Y < 0f)
        {
            factor_y = MathX.MoveTowards(factor_y, hMove.Y, dt * 1000f);
            pitch(factor_y, yaw, dt);
        }
        if (hMove.Y >= 0f)
        {
            if (factor_y != 0f)
            {
                // Lets leftover pitch fade at 1.5 a second, so a factor_y of -0.3 takes 0.2 s to
                // reach 0.
                factor_y = MathX.MoveTowards(factor_y, 0f, dt * 1.5f);
                pitch(factor_y, yaw, dt);
            }
            else if (model.LocalEulerAngles != Vector3.Zero) pitch(0f, yaw, dt);
            if (factor_y == 0f) model.LocalEulerAngles = MathX.MoveTowards(model.LocalEulerAngles, Vector3.Zero, 5f);
        }
    }

    /// <summary>
    /// Needs HelicopterModel set, which TiltProcess checks first. Rebuilds the whole local rotation
    /// from the eased pitch, the caller's yaw and the current roll, so heading survives the tilt.
    /// </summary>
    void pitch(float factor, float yaw, float dt)
    {
        hTilt.Y = MathX.Lerp(hTilt.Y, factor * ForwardTiltForce, dt);
        HelicopterModel!.Transform.LocalRotation = MathX.Euler(hTilt.Y, yaw, -hTilt.X);
    }

    protected override void OnCollisionEnter(Collision collision) => IsOnGround = true;

    protected override void OnCollisionExit(Collision collision) => IsOnGround = false;
}
