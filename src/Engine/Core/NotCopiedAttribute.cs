namespace Engine;

/// <summary>
/// Marks a component field that a copy of the component (<see cref="GameObject.Instantiate(GameObject)"/>)
/// does not take over: the copy keeps the value its own construction gave it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
