using System.Collections;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

// Small components scenes and templates attach for motion, pop-ups, pulses, timed removal, draw order
// and invisible meshes. Every time here is scaled frame time, so they all stand still while the match is paused.

/// <summary>Spins its object about its own axes, <see cref="RotVector3"/> degrees per second.</summary>
public class Rotate : Component
{
    public Vector3 RotVector3;

    // The frame time rarely changes, so the turn of one frame is kept while it stays the same.
    Vector3 _lastTurn = new(float.NaN);
    Quaternion _turn;

    public override void Update()
    {
        var d = RotVector3 * Time.deltaTime;
        if (!SameBits(d, _lastTurn)) { _lastTurn = d; _turn = Rot.Euler(d.X, d.Y, d.Z); }
        transform.localRotation *= _turn;
    }

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}

/// <summary>Pops its object up from nothing to full size, then drops itself and leaves the scale as reached.</summary>
public class ScaleZeroPos : Component
{
    public const float Lifetime = 4f;
    public const float Rate = 15f;

    public override void Start()
    {
        transform.localScale = Vector3.Zero;
        StartCoroutine(RemoveSelf());
    }

    IEnumerator RemoveSelf()
    {
        yield return new WaitForSeconds(Lifetime);
        Destroy(this);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        transform.localScale = Rot.Lerp(transform.localScale, Vector3.One, dt * Rate);
    }
}

/// <summary>Destroys its object <see cref="timeDestroy"/> seconds after it starts.</summary>
public class DestroySec : Component
{
    public float timeDestroy;

    public override void Start() => Destroy(gameObject, timeDestroy);
}

/// <summary>Marks the zone visual; the match manager finds it by the name "GameZone".</summary>
public class GameZone : Component
{
}

/// <summary>Sets the drawing order of its object's mesh (a world text, for example); 0 means 600.</summary>
public class OnTextLayer : Component
{
    public const int DefaultOrder = 600;

    public int Order;

    public override void Start()
    {
        if (Order == 0) Order = DefaultOrder;
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null) mesh.sortingOrder = Order;
        // World texts are drawn by their own component here.
        var text = GetComponent<WorldText>();
        if (text != null) text.sortingOrder = Order;
    }
}

/// <summary>Starts its object's animation in the moving state.</summary>
public class AnimatorPlay : Component
{
    public override void Start() => GetComponent<Animator>()?.SetInteger("Move", 2);
}

/// <summary>Keeps its object's mesh invisible (a collider or a marker that should not draw).</summary>
public class removeRender : Component
{
    public override void Awake()
    {
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null) mesh.enabled = false;
    }
}

/// <summary>A one-shot bounce of a pressed button: from 0.8 up to 1.1, back to 1, then it removes itself.</summary>
public class ButtonClickEffect : Component
{
    public const float StartFactor = 0.8f;
    public const float PeakFactor = 1.1f;
    public const float Speed = 1.5f;

    float speed;
    float start_x;
    int step;

    public override void Start()
    {
        transform.localScale = Vector3.One;
        start_x = transform.localScale.X;
        transform.localScale *= StartFactor;
        speed = Speed;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        float x = transform.localScale.X;
        if (step == 0)
        {
            float nx = x + dt * speed;
            transform.localScale = new Vector3(nx);
            if (nx > start_x * PeakFactor)
            {
                transform.localScale = new Vector3(start_x * PeakFactor);
                step = 1;
            }
        }
        else
        {
            float nx = x - dt * speed;
            transform.localScale = new Vector3(nx);
            if (nx < start_x)
            {
                transform.localScale = new Vector3(start_x);
                Destroy(this);
            }
        }
    }
}

/// <summary>An endless breathing of its object between its resting scale and <see cref="scale"/> times it.</summary>
public class ButtonZfix : Component
{
    public const float DefaultScale = 1.2f;
    public const float DefaultSpeed = 0.3f;

    float sc;
    float startSc;
    int step;
    public float scale;
    public float speed;

    public override void Start()
    {
        sc = startSc = transform.localScale.X;
        if (speed == 0f) speed = DefaultSpeed;
        if (scale == 0f) scale = DefaultScale;
        step = 1;
    }

    public override void Update()
    {
        float d = Time.deltaTime * speed;
        if (step != 0)
        {
            sc -= d;
            transform.localScale = new Vector3(sc);
            if (sc < startSc) step = 0;
        }
        else
        {
            sc += d;
            transform.localScale = new Vector3(sc);
            if (sc > startSc * scale) step = 1;
        }
    }
}
