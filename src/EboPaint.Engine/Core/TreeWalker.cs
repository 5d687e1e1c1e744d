/*
 * Runs one per-frame hook over a scene subtree. The entry methods pass a cached delegate to the
 * recursive Walk, which calls it on a node and then descends into the children; Draw adds a second
 * delegate that runs after them. Hooks go through Invoke, which catches what they throw, so a node
 * whose hook failed still has its children visited.
 */
using System.Buffers;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.Core;

/// <summary>
/// Visits a tree in order, parents before children, skipping inactive and destroyed nodes. Each node's
/// children are copied before the walk goes down, so hooks may add, remove or destroy nodes safely;
/// one node's failure is reported and the walk goes on.
/// </summary>
internal static class TreeWalker
{
    private static readonly Action<Node, IWorldGraphics?> FixedUpdateHook = static (n, _) => n.FixedUpdate();
    private static readonly Action<Node, IWorldGraphics?> UpdateHook = static (n, _) => n.Update();
    private static readonly Action<Node, IWorldGraphics?> LateUpdateHook = static (n, _) => n.LateUpdate();
    private static readonly Action<Node, IWorldGraphics?> DrawWorldHook = static (n, g) => n.DrawWorld(g!);
    private static readonly Action<Node, IWorldGraphics?> DrawHook = static (n, g) => n.Draw(g!);
    private static readonly Action<Node, IWorldGraphics?> DrawAfterHook = static (n, g) => n.DrawAfterChildren(g!);

    public static void FixedUpdate(Node root, EngineHost host) => Walk(root, host, null, "FixedUpdate", FixedUpdateHook, null);
    public static void Update(Node root, EngineHost host) => Walk(root, host, null, "Update", UpdateHook, null);
    public static void LateUpdate(Node root, EngineHost host) => Walk(root, host, null, "LateUpdate", LateUpdateHook, null);
    public static void DrawWorld(Node root, EngineHost host, IWorldGraphics g) => Walk(root, host, g, "DrawWorld", DrawWorldHook, null);
    public static void Draw(Node root, EngineHost host, IWorldGraphics g) => Walk(root, host, g, "Draw", DrawHook, DrawAfterHook);

    private static void Walk(Node node, EngineHost host, IWorldGraphics? g, string hook,
        Action<Node, IWorldGraphics?> before, Action<Node, IWorldGraphics?>? after)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        Invoke(node, host, g, hook, before);
        // Counted after the hook has run, so children it added are visited in this same walk.
        var count = node.Children.Count;
        if (count > 0 && !node.IsDestroyed && node.ActiveSelf)
        {
            // The rented array may be longer than asked for, so the loops go by count and not by
            // its length.
            var snapshot = ArrayPool<Node>.Shared.Rent(count);
            try
            {
                for (var i = 0; i < count; i++) snapshot[i] = node.Children[i];
                // An earlier sibling's hook may have moved or destroyed this child; Destroy clears
                // Parent, so both cases fail the check.
                for (var i = 0; i < count; i++)
                    if (ReferenceEquals(snapshot[i].Parent, node)) Walk(snapshot[i], host, g, hook, before, after);
            }
            finally
            {
                // The pool outlives the walk, and references left in it would keep removed nodes
                // from being collected.
                Array.Clear(snapshot, 0, count);
                ArrayPool<Node>.Shared.Return(snapshot);
            }
        }
        // Activity is not tested again: a node switched off during the walk still gets its closing
        // call, so a clip opened in Draw is closed.
        if (after is not null && !node.IsDestroyed) Invoke(node, host, g, hook, after);
    }

    private static void Invoke(Node node, EngineHost host, IWorldGraphics? g, string hook, Action<Node, IWorldGraphics?> action)
    {
        try
        {
            action(node, g);
        }
        catch (Exception e)
        {
            host.ReportError($"{hook} of '{node.Name}'", e);
        }
    }
}
