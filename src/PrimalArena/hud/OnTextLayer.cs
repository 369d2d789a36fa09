using System.Collections;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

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
