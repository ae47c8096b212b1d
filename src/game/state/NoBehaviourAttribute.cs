namespace VoskarGame.State;

/// <summary>
/// Marks a field of <see cref="DataController"/> that the game keeps under its name but never acts on: nothing in
/// the game sets it, or nothing reads it. Its comment says what to read instead. Checks that walk the record's
/// references (every one set by the level) leave these out, so the level builds nothing for them.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoBehaviourAttribute : Attribute;
