namespace VoskarGame.Platform;

/// <summary>
/// A sound: mono samples in −1 to 1 at <see cref="SampleRate"/> per second, made by our own synthesis.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}
