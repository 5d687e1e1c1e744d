using EboPaint.Engine.Core;
using EboPaint.Engine.Hosting;

namespace EboPaint.Engine.Scenes;

/// <summary>The root of nodes kept across scene loads; updated and drawn after the active scene.</summary>
internal sealed class PersistentRoot : Node
{
    public PersistentRoot(EngineHost host) : base("Persistent")
    {
        RootHost = host;
    }
}
