/*
 * Animates short-lived effects from their age, computing each pose afresh from a starting state
 * kept in Start, so frame errors don't build up. Burst either destroys its object or, when Pooled,
 * hides it until Restart rewinds it.
 */
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>Flies its pieces outward and fades them over its life, then removes the effect (or hides it, when pooled).</summary>
[VisualOnly]
public sealed class Burst : Component, IPooledLook
{
    public float life = 0.8f;
    public float spread = 2f;
    public float rise = 1f;
    public readonly List<(Transform Piece, MeshRenderer Renderer, Vector3 Direction)> pieces = new();
    float _age;
    float[] _alpha = Array.Empty<float>();

    public bool Pooled { get; set; }

    public override void Start()
    {
        // Sized once here, so pieces must be filled before Start; Update indexes this array by
        // piece.
        _alpha = new float[pieces.Count];
        for (int i = 0; i < pieces.Count; i++) _alpha[i] = pieces[i].Renderer.color.a;
        if (!Pooled) Destroy(gameObject, life);
    }

    public void Restart()
    {
        _age = 0f;
        // The second bound covers a Restart before Start, when no alphas are stored yet.
        for (int i = 0; i < pieces.Count && i < _alpha.Length; i++)
        {
            var (piece, r, _) = pieces[i];
            piece.localPosition = Vector3.Zero;
            r.color = r.color.WithAlpha(_alpha[i]);
        }
    }

    public override void Update()
    {
        _age += Time.deltaTime;
        if (Pooled && _age >= life + GameTime.Slack) { gameObject.SetActive(false); return; }
        float k = Math.Clamp(_age / life, 0f, 1f);
        // Ease-out: halfway through life (k = 0.5) pieces have covered 0.75 of their path, while
        // alpha has dropped linearly to half.
        float ease = 1f - (1f - k) * (1f - k);
        for (int i = 0; i < pieces.Count; i++)
        {
            var (piece, r, dir) = pieces[i];
            piece.localPosition = new Vector3(dir.X * spread * ease, dir.Y * rise * ease, dir.Z * spread * ease);
            r.color = r.color.WithAlpha(_alpha[i] * (1f - k));
        }
    }
}

/// <summary>Sways its object from side to side, slowing down.</summary>
[VisualOnly]
public sealed class Wriggle : Component
{
    float _t;
    Quaternion _base;

    public override void Start() => _base = transform.localRotation;

    public override void Update()
    {
        _t += Time.deltaTime;
        // The swing shrinks linearly from 35 to 17.5 at 1.5 s and 0 from 3 s on, leaving the base
        // rotation.
        float amp = 35f * MathF.Max(0f, 1f - _t / 3f);
        transform.localRotation = Rot.Yaw(MathF.Sin(_t * 14f) * amp) * _base;
    }
}
