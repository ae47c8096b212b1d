namespace VoskarGame.Platform;

/// <summary>The ears of a camera. Of the enabled listeners the last enabled one hears.</summary>
public sealed class AudioListener : Component
{
}
