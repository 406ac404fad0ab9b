namespace Tidewire.Platform.Scenes;

/// <summary>
/// A reference the component cannot run without: loading a scene warns, naming the object and the
/// field, when the scene leaves it unset, instead of the component failing later frame after frame.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute
{
}
