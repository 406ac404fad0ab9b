using System.Collections.Concurrent;
using System.Reflection;

namespace Tidewire.Platform.Scenes;

/// <summary>Behaviours with a lower order run earlier in every phase of a frame; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    static readonly ConcurrentDictionary<Type, int> ByType = new();

    public int Order { get; } = order;

    /// <summary>The order of a behaviour type, read once per type (copies of templates wake often).</summary>
    internal static int Of(Type type) =>
        ByType.GetOrAdd(type, static t => t.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0);
}
