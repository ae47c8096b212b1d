namespace VoskarGame.Platform;

/// <summary>A layer of the interface; disabling it hides every widget below it at once.</summary>
public sealed class Canvas : Component
{
    /// <summary>Drawing order among canvases: higher is on top.</summary>
    public int SortOrder { get; set; }
}
