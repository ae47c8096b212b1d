namespace VoskarGame.Platform;

/// <summary>
/// Marks a menu, book or panel that needs the mouse: while one is visible the front end releases the cursor (<see
/// cref="UISystem.WantsCursor"/>).
/// </summary>
public sealed class CursorPanel : Component
{
}
