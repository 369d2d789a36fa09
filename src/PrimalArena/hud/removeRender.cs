using System.Collections;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>Keeps its object's mesh invisible (a collider or a marker that should not draw).</summary>
public class removeRender : Component
{
    public override void Awake()
    {
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null) mesh.enabled = false;
    }
}
