/*
 * Guards what the desktop assembly depends on, in two ways. One test reads the type references
 * from the compiled assembly's metadata and compares their names with the namespaces and types the
 * desktop must not name. The other reflects over the instance fields of each host class and
 * accepts the presenter as the sole type from the renderer namespace.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace PrimalArena.Tests.Desktop;

public class DesktopLayeringTests
{
    /// <summary>Every type the desktop assembly refers to, as namespace-qualified names, nested ones included.</summary>
    static List<string> ReferencedTypes()
    {
        string path = typeof(PrimalArena.Desktop.Options).Assembly.Location;
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var names = new List<string>();
        foreach (var h in md.TypeReferences)
        {
            var t = md.GetTypeReference(h);
            string ns = md.GetString(t.Namespace);
            // A nested type's namespace is its outer type's.
            var scope = t.ResolutionScope;
            // A nested type's reference has an empty namespace and is scoped to its enclosing
            // type's reference, so the loop climbs until a namespace turns up or the scope is no
            // longer a type. Inner inside N.Outer comes out as "N.Inner", without the outer name.
            while (ns.Length == 0 && scope.Kind == HandleKind.TypeReference)
            {
                var outer = md.GetTypeReference((TypeReferenceHandle)scope);
                ns = md.GetString(outer.Namespace);
                scope = outer.ResolutionScope;
            }
            names.Add(ns + "." + md.GetString(t.Name));
        }
        return names;
    }

    [Fact]
    public void The_desktop_reads_the_match_only_through_the_published_view()
    {
        var types = ReferencedTypes();
        Assert.Contains("PrimalArena.View.FrameView", types); // the reading works at all
        // The trailing dot keeps a sibling such as PrimalArena.Matchmaking from counting.
        var match = types.Where(n => n.StartsWith("PrimalArena.Match.", StringComparison.Ordinal)).ToList();
        Assert.True(match.Count == 0, "the desktop names match types: " + string.Join(", ", match));
        // The shake and the match's end come through the view too, not from the match's feedback component.
        Assert.DoesNotContain("PrimalArena.Hud.MatchFeedback", types);
    }

    [Theory]
    [InlineData(typeof(PrimalArena.Desktop.GameWindow))]
    [InlineData(typeof(PrimalArena.Desktop.Bench.FrameBench))]
    public void A_host_draws_through_the_presenter_and_holds_no_renderer_of_its_own(Type host)
    {
        var fields = host.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)
            .Select(f => f.FieldType).ToList();
        Assert.Contains(typeof(PrimalArena.Desktop.Renderer.Presenter), fields);
        var own = fields.Where(t => t.Namespace == "PrimalArena.Desktop.Renderer" && t != typeof(PrimalArena.Desktop.Renderer.Presenter)).ToList();
        Assert.True(own.Count == 0, $"{host.Name} keeps drawing parts beside the presenter: {string.Join(", ", own.Select(t => t.Name))}");
    }
}
