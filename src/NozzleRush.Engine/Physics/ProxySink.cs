using Jitter2.Collision;
using Jitter2.DataStructures;

namespace NozzleRush.Engine;

/// <summary>Collects tree query hits into a reused list (a struct sink, so queries allocate nothing).</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => into.Add(item);
}
