namespace Tidewire.Platform.Scenes;

/// <summary>Behaviours with a lower order run earlier in every phase of a frame; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
