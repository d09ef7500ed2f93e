namespace NozzleRush.Engine;

/// <summary>
/// A non-public field that content documents may set and that <c>Instantiate</c> copies.
/// Public fields are copied unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
