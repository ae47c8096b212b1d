using VoskarGame.Platform;

namespace VoskarGame.Desktop.Audio;

/// <summary>
/// How loud and from which side a source is put out: the audio model's hearing figures made into device settings.
/// </summary>
internal static class SpatialMix
{
    /// <summary>
    /// The strongest side a sound can take, so a source beside the listener is still heard a little in the far ear.
    /// </summary>
    public const float MaxSide = AudioSystem.MaxSide;

    /// <summary>
    /// The volume (0 to 1) a source is played at now: the model's gain (its own volume and the distance rule) times the
    /// effects volume for everything but music, and 0 for every source that <see cref="AudioSystem.IsAudible(AudioSource)"/> leaves
    /// out, so the mix plays exactly the sounds the captions show.
    /// </summary>
    public static float Volume(AudioSystem audio, AudioSource source, float effects) =>
        Volume(source, audio.Hear(source), effects);

    /// <summary>
    /// The volume of a source already heard as <paramref name="heard"/> this frame; <paramref name="ended"/> for a sound
    /// that started and ran out within the frame, which is judged by its hearing alone.
    /// </summary>
    public static float Volume(AudioSource source, in Hearing heard, float effects, bool ended = false)
    {
        if (ended ? heard.Gain < AudioSystem.AudibleFloor : !AudioSystem.IsAudible(source, heard)) return 0f;
        float v = Math.Clamp(heard.Gain, 0f, 1f);
        return source.Music ? v : v * Math.Clamp(effects, 0f, 1f);
    }

    /// <summary>The side a source is put out at, −1 left to 1 right, capped at <see cref="MaxSide"/>.</summary>
    public static float Side(AudioSystem audio, AudioSource source) => Side(audio.Hear(source));

    /// <summary>The side of a source already heard as <paramref name="heard"/>.</summary>
    public static float Side(in Hearing heard) => Math.Clamp(heard.Pan, -MaxSide, MaxSide);
}
