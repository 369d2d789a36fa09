using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using PrimalArena.Platform;

namespace PrimalArena.Match;

// Movement: turn toward a wanted direction and always advance along the facing.
public partial class Controll
{
    public const int CreatureLayerMask = 1 << 8;
    const float TurnRate = 10f;
    const float TailBonusDecay = 4.2f;
    const float TailImmortalBelow = 7f;
    const float JumpBonusDecay = 6f;
    const float JumpBonus = 4f;
    const float JumpSensePeriod = 0.35f;
    const float JumpRayStart = 1.3f;
    const float JumpRayLength = 6.5f;

    /// <summary>Forward speed including the temporary bonuses.</summary>
    public float ForwardSpeed => Speed + tailDropSpeed + jumpSpeed;

    /// <summary>Turns toward <paramref name="move"/> (x right, y forward) and advances; only the direction matters.</summary>
    public void MovePlayer(Vector2 move)
    {
        float x = move.X, y = move.Y;
        if (x > 1f || x < -1f)
        {
            float k = MathF.Abs(1f / x);
            x *= k; y *= k;
        }
        if (y > 1f || y < -1f)
        {
            float k = MathF.Abs(1f / y);
            x *= k; y *= k;
        }
        float wanted = MathF.Atan2(x, y) * 57.29578f;
        float dt = Time.deltaTime;
        var t = transform;
        var rotation = t.rotation;
        // The turn set last time and the yaw read back from it are kept: a creature that keeps its
        // heading (about one step in five) is spared working out both again, with the same results.
        float from;
        if (_turnRead && SameBits(rotation, _turn)) from = _turnYawOf;
        else
        {
            from = Rot.YawOf(rotation);
            _turnRead = SameBits(rotation, _turn);
            _turnYawOf = from;
        }
        float yaw = Rot.LerpAngle(from, wanted, dt * TurnRate);
        if (!_turnSet || BitConverter.SingleToInt32Bits(yaw) != BitConverter.SingleToInt32Bits(_turnYaw))
        {
            _turnSet = true;
            _turnYaw = yaw;
            _turn = Rot.Yaw(yaw);
            _turnForward = Vector3.Transform(Vector3.UnitZ, _turn);
            _turnRead = false;
        }
        if (t.parent == null)
        {
            // At the top of the scene the world place and turn are the transform's own: the place read
            // before the turn and the facing kept with it are what reading both back after it would give.
            var pos = t.position;
            t.rotation = _turn;
            t.position = pos + _turnForward * (ForwardSpeed * dt);
            return;
        }
        t.rotation = _turn;
        t.position += t.forward * (ForwardSpeed * dt);
    }

    float _turnYaw, _turnYawOf;
    Quaternion _turn;
    Vector3 _turnForward; // the facing of _turn
    bool _turnSet, _turnRead;

    static bool SameBits(Quaternion a, Quaternion b) =>
        Unsafe.As<Quaternion, Vector128<int>>(ref a) == Unsafe.As<Quaternion, Vector128<int>>(ref b);

    void JoystickSteering()
    {
        var input = World.Input;
        // A finger on the stick, or the keys held down.
        bool held = input.steeringHeld;
        float h = held ? input.GetAxis(Axis.Horizontal) : 0f;
        float v = held ? input.GetAxis(Axis.Vertical) : 0f;
        World.Tape?.Steering(ref held, ref h, ref v);
        if (!held)
        {
            animator?.SetInteger("Move", 0);
            return;
        }
        if (h == 0f && v == 0f) return;
        animator?.SetInteger("Move", 2);
        MovePlayer(new Vector2(h * 100f, v * 100f));
    }

    void DecayBonuses(float dt)
    {
        if (tailDropSpeed > 0f)
        {
            tailDropSpeed -= TailBonusDecay * dt;
            if (tailDropSpeed < TailImmortalBelow) immortal = false;
        }
        else tailDropSpeed = 0f;

        if (jumpSpeed > 0f) jumpSpeed -= JumpBonusDecay * dt;
        else jumpSpeed = 0f;
    }

    void JumpSensing(float dt)
    {
        raycastTimer -= dt;
        if (raycastTimer >= 0f) return;
        raycastTimer = JumpSensePeriod;
        var fwd = transform.forward;
        if (World.Physics.Raycast(transform.position + fwd * JumpRayStart, fwd, out var hit, JumpRayLength, CreatureLayerMask)
            && CheckKill(hit.collider.attachedRigidbody?.gameObject ?? hit.gameObject))
            jumpSpeed = JumpBonus;
    }

    void PlaceMarkers()
    {
        var plate = CharacterUI!.transform;
        if (!hidden)
        {
            plate.position = transform.position;
            if (eyeHidden.Exists()) eyeHidden.transform.position = Parked;
        }
        else
        {
            plate.position = Parked;
            if (eyeHidden.Exists()) eyeHidden.transform.position = transform.position;
        }
    }
}
