using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>An animation player whose state is a set of named integer parameters ("Move", "Idle").</summary>
[VisualOnly]
public sealed class Animator : Component
{
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    public string currentState = "";
    /// <summary>Seconds the current state has been shown, for the host's motion.</summary>
    public float stateTime;

    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public IReadOnlyDictionary<string, int> Parameters => _ints;

    /// <summary>Plays a named state from its start.</summary>
    public void Play(string state)
    {
        currentState = state;
        stateTime = 0f;
    }

    public override void Update() => stateTime += Time.deltaTime;
}
