namespace VoskarGame.Platform;

/// <summary>What the front end reports about the machine's sound: whether anything is heard at all.</summary>
public sealed class SoundOutput
{
    /// <summary>
    /// True once the front end has opened an audio device; false headless and wherever it runs silent.
    /// </summary>
    public bool Present { get; set; }
}
