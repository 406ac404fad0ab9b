namespace Tidewire.Platform.Scenes;

/// <summary>A private field that scene files set and copies keep, like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>A public field that scene files never set and copies do not keep.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute
{
}
