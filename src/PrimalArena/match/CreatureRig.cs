using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Match;

/// <summary>
/// Turns the animation parameters into motion: legs swing and the torso bobs while "Move" is 2,
/// everything rests at 0, and "Idle" at -1 tips the model over into its death pose.
/// </summary>
[VisualOnly]
public sealed class CreatureRig : Component
{
    public Transform? torso;
    public Transform? tail;
    public Transform? neckPivot;
    public Transform? headPivot;
    public readonly List<Transform> legs = new();
    public float stride = 9f;

    Animator? _animator;
    float _phase;
    float _torsoY;
    float _dead;

    Quaternion _tailBase = Quaternion.Identity;
    float _lastSwing;
    bool _legsPosed;
    Quaternion _forth, _back;
    Quaternion _deathBase;
    bool _dying;

    public override void Start()
    {
        _animator = GetComponent<Animator>();
        _torsoY = torso?.localPosition.Y ?? 0f;
        if (tail != null) _tailBase = tail.localRotation;
    }

    public override void Update()
    {
        if (_animator == null || torso == null) return;
        float dt = Time.deltaTime;
        if (_animator.GetInteger("Idle") == -1)
        {
            // Death pose: roll onto the side within about half a second.
            if (!_dying) { _dying = true; _deathBase = transform.localRotation; }
            _dead = MathF.Min(_dead + dt * 2.2f, 1f);
            transform.localRotation = _deathBase * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 85f * _dead * Rot.Deg2Rad);
            return;
        }
        bool moving = _animator.GetInteger("Move") == 2;
        float target = moving ? 1f : 0f;
        _phase += dt * stride * target;
        float sin = moving ? MathF.Sin(_phase) : 0f;
        float swing = moving ? sin * 28f : 0f;
        // Diagonal pairs move together, so two turns serve every leg (kept while the swing holds still).
        if (!_legsPosed || BitConverter.SingleToInt32Bits(swing) != BitConverter.SingleToInt32Bits(_lastSwing))
        {
            _legsPosed = true;
            _lastSwing = swing;
            _forth = Rot.EulerX(swing * 1f);
            _back = Rot.EulerX(swing * -1f);
        }
        for (int i = 0; i < legs.Count; i++) legs[i].localRotation = (i == 0 || i == 3) ? _forth : _back;
        float bob = moving ? MathF.Abs(sin) * 0.06f : 0f;
        var p = torso.localPosition;
        torso.localPosition = new Vector3(p.X, _torsoY + bob, p.Z);
        if (tail != null) tail.localRotation = Rot.Yaw(moving ? MathF.Sin(_phase * 0.5f) * 12f : 0f) * _tailBase;
    }
}
