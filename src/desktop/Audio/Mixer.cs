using VoskarGame.Platform;

namespace VoskarGame.Desktop.Audio;

/// <summary>
/// The game's own mix: sums the voices the game asks for into interleaved stereo at <see cref="Rate"/>, ahead of the
/// device, on the output thread. The game's thread only hands over what each voice should do (<see cref="Submit"/>);
/// everything that touches samples runs in <see cref="Render"/>, which allocates nothing, so a busy game thread (or one
/// stopped by the collector) never leaves the device without sound as long as the output keeps its lead.
/// </summary>
internal sealed class Mixer
{
    /// <summary>Output frames per second.</summary>
    public const int Rate = 48000;

    /// <summary>
    /// Seconds over which a voice that is stopped, cut off by a restart or left behind by a change of scene fades out,
    /// so nothing ends in a click.
    /// </summary>
    public const float FadeSeconds = 0.006f;

    /// <summary>Seconds over which the voices of a scene that ended fade out under the next scene's sounds.</summary>
    public const float SceneFadeSeconds = 0.6f;

    /// <summary>
    /// What one voice should do, as the game's thread last saw it: <see cref="Id"/> names the voice (one per source),
    /// <see cref="PlayCount"/> changes when it is to start over, <see cref="Gain"/> is linear, <see cref="Side"/> −1 left
    /// to 1 right, <see cref="Pitch"/> the playback speed.
    /// </summary>
    public readonly record struct Order(int Id, AudioClip Clip, int PlayCount, bool Playing, bool Loop, float Gain,
        float Side, float Pitch, float StartAt = 0f);

    private sealed class Voice
    {
        public int Id;
        public AudioClip? Clip;
        public int PlayCount;
        public bool Playing;
        public bool Loop;
        public double Position;
        // Where the current play started in the clip, in its samples: a restart begins there.
        public double StartPosition;
        public float Pitch = 1f;
        public float TargetGain, TargetSide;
        // Per-channel gains at the end of the last block; each block ramps from these to the new ones.
        public float GainL, GainR;
        public bool Orphan;
        public float OrphanLevel = 1f;
        // A restart or a stop first fades the old sound out over a few milliseconds; then the new one begins.
        public float Release;
        public bool RestartAfterRelease;
        // The clip a restart begins, once the old one has faded (a source given another clip while it sounds).
        public AudioClip? NextClip;
        public bool Seen;
    }

    private readonly object _sync = new();
    private Order[] _pending = new Order[64];
    private int _pendingCount;
    private int _generation, _takenGeneration;
    private bool _newScene;

    private Order[] _orders = new Order[64];
    private int _orderCount;
    private readonly List<Voice> _voices = new();
    private readonly Dictionary<int, Voice> _byId = new();
    private readonly Stack<Voice> _free = new();

    /// <summary>
    /// Hands over what every voice of the scene should do now (called once a frame by the game's thread).
    /// <paramref name="newScene"/> says the orders belong to a scene other than the last one's: the voices of the old
    /// scene fade out under them rather than stop dead.
    /// </summary>
    public void Submit(ReadOnlySpan<Order> orders, bool newScene)
    {
        lock (_sync)
        {
            if (_pending.Length < orders.Length) _pending = new Order[orders.Length * 2];
            orders.CopyTo(_pending);
            _pendingCount = orders.Length;
            _newScene |= newScene;
            _generation++;
        }
    }

    /// <summary>The number the next <see cref="Submit"/> hands its orders over under.</summary>
    public int NextGeneration
    {
        get { lock (_sync) return _generation + 1; }
    }

    /// <summary>The number of the last hand-over the mix has taken in (it skips any that a later one replaced).</summary>
    public int TakenGeneration => Volatile.Read(ref _takenGeneration);

    /// <summary>Voices sounding now (fading ones included); for tests.</summary>
    public int Sounding
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (v.Playing) n++;
            return n;
        }
    }

    /// <summary>
    /// Mixes the next <paramref name="frames"/> frames into <paramref name="output"/> (interleaved left, right), replacing
    /// what was there. Only the output thread calls it.
    /// </summary>
    public void Render(Span<float> output, int frames)
    {
        output[..(frames * 2)].Clear();
        Take();
        float fadeStep = 1f / Math.Max(1, FadeSeconds * Rate);
        float sceneStep = 1f / (SceneFadeSeconds * Rate) * frames;
        for (int vi = _voices.Count - 1; vi >= 0; vi--)
        {
            var v = _voices[vi];
            if (!v.Playing || v.Clip is null)
            {
                if (v.Orphan) Retire(vi);
                continue;
            }
            float orphanFrom = v.OrphanLevel;
            if (v.Orphan) v.OrphanLevel = Math.Max(0f, v.OrphanLevel - sceneStep);
            Pans(v.TargetSide, v.TargetGain, out float toL, out float toR);
            toL *= v.OrphanLevel;
            toR *= v.OrphanLevel;
            if (orphanFrom <= 0f) { v.Playing = false; Retire(vi); continue; }
            MixVoice(v, output, frames, toL, toR, fadeStep);
            if (v.Orphan && v.OrphanLevel <= 0f) { v.Playing = false; Retire(vi); }
        }
    }

    private void Retire(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (_byId.TryGetValue(v.Id, out var same) && ReferenceEquals(same, v)) _byId.Remove(v.Id);
        v.Clip = null;
        _free.Push(v);
    }

    private void MixVoice(Voice v, Span<float> output, int frames, float toL, float toR, float fadeStep)
    {
        var samples = v.Clip!.Samples;
        int n = samples.Length;
        double step = v.Pitch * v.Clip.SampleRate / (double)Rate;
        bool ended = false;
        float fromL = v.GainL, fromR = v.GainR;
        float inv = 1f / frames;
        double pos = v.Position;
        for (int f = 0; f < frames; f++)
        {
            float w = (f + 1) * inv;
            float gl = fromL + (toL - fromL) * w, gr = fromR + (toR - fromR) * w;
            if (v.Release > 0f)
            {
                // Fading out before a stop or a restart: the level falls to nothing over a few milliseconds.
                v.Release = Math.Max(0f, v.Release - fadeStep);
                gl *= v.Release;
                gr *= v.Release;
                if (v.Release <= 0f)
                {
                    if (!v.RestartAfterRelease) { ended = true; break; }
                    v.RestartAfterRelease = false;
                    if (v.NextClip is { } next)
                    {
                        v.Clip = next;
                        v.NextClip = null;
                        samples = next.Samples;
                        n = samples.Length;
                        step = v.Pitch * next.SampleRate / (double)Rate;
                    }
                    pos = v.StartPosition;
                }
            }
            if (pos >= n)
            {
                if (!v.Loop) { ended = true; break; }
                pos %= n;
            }
            int i = (int)pos;
            float frac = (float)(pos - i);
            float a = samples[i];
            // The sample after the last of a loop is its first one, so the seam is joined as smoothly as the rest.
            float b = i + 1 < n ? samples[i + 1] : v.Loop ? samples[0] : 0f;
            float s = a + (b - a) * frac;
            output[f * 2] += s * gl;
            output[f * 2 + 1] += s * gr;
            pos += step;
        }
        v.Position = pos;
        v.GainL = toL;
        v.GainR = toR;
        if (ended) Finish(v);
    }

    /// <summary>A voice that fell silent: nothing of a fade or a restart it was in is left to catch its next sound.</summary>
    private static void Finish(Voice v)
    {
        v.Playing = false;
        v.Release = 0f;
        v.RestartAfterRelease = false;
        v.NextClip = null;
    }

    /// <summary>Starts <paramref name="v"/> afresh on what <paramref name="o"/> says, at its level at once.</summary>
    private static void StartAfresh(Voice v, in Order o)
    {
        v.Clip = o.Clip;
        v.PlayCount = o.PlayCount;
        v.StartPosition = v.Position = o.StartAt * o.Clip.SampleRate;
        v.Playing = true;
        v.Release = 0f;
        v.RestartAfterRelease = false;
        v.NextClip = null;
        // A voice that starts takes its level at once: a ramp up from nothing would blunt every footfall.
        Pans(o.Side, o.Gain, out v.GainL, out v.GainR);
    }

    /// <summary>
    /// Constant-power panning, scaled so the middle plays at the voice's gain in both ears: −1 is the left ear alone, 1
    /// the right.
    /// </summary>
    public static void Pans(float side, float gain, out float left, out float right)
    {
        float angle = (Math.Clamp(side, -1f, 1f) + 1f) * MathF.PI / 4f;
        left = gain * MathF.Sqrt(2f) * MathF.Cos(angle);
        right = gain * MathF.Sqrt(2f) * MathF.Sin(angle);
    }

    /// <summary>Takes in what the game last handed over.</summary>
    private void Take()
    {
        bool newScene;
        lock (_sync)
        {
            if (_generation == _takenGeneration) return;
            Volatile.Write(ref _takenGeneration, _generation);
            if (_orders.Length < _pendingCount) _orders = new Order[_pending.Length];
            Array.Copy(_pending, _orders, _pendingCount);
            _orderCount = _pendingCount;
            newScene = _newScene;
            _newScene = false;
        }
        if (newScene)
        {
            // The old scene's voices fade out where they are; the new scene's get fresh voices beside them.
            foreach (var v in _voices) v.Orphan = true;
            _byId.Clear();
        }
        foreach (var v in _voices) v.Seen = v.Orphan;
        for (int k = 0; k < _orderCount; k++)
        {
            ref readonly var o = ref _orders[k];
            if (!_byId.TryGetValue(o.Id, out var v))
            {
                if (!o.Playing) continue;
                v = _free.Count > 0 ? _free.Pop() : new Voice();
                v.Id = o.Id;
                v.Orphan = false;
                v.OrphanLevel = 1f;
                StartAfresh(v, o);
                _byId[o.Id] = v;
                _voices.Add(v);
            }
            v.Seen = true;
            v.Loop = o.Loop;
            v.Pitch = Math.Clamp(o.Pitch, 0.05f, 4f);
            v.TargetGain = o.Gain;
            v.TargetSide = o.Side;
            bool otherClip = !ReferenceEquals(v.Clip, o.Clip) && !ReferenceEquals(v.NextClip, o.Clip);
            if (otherClip || o.PlayCount != v.PlayCount)
            {
                if (!o.Playing)
                {
                    // Given another clip that is not to sound (yet): the old sound stops, the new one waits its play.
                    if (v.Playing)
                    {
                        if (v.Release <= 0f) v.Release = 1f;
                        v.RestartAfterRelease = false;
                        v.NextClip = null;
                    }
                    else { v.Clip = o.Clip; v.PlayCount = o.PlayCount; }
                    continue;
                }
                if (v.Playing)
                {
                    // What sounds fades out over a few milliseconds first, then the new play (of whichever clip) begins.
                    v.PlayCount = o.PlayCount;
                    v.StartPosition = o.StartAt * o.Clip.SampleRate;
                    v.NextClip = ReferenceEquals(v.Clip, o.Clip) ? null : o.Clip;
                    v.Release = v.Release > 0f ? v.Release : 1f;
                    v.RestartAfterRelease = true;
                }
                else StartAfresh(v, o);
            }
            else if (!o.Playing && v.Playing && v.Release <= 0f) { v.Release = 1f; v.RestartAfterRelease = false; }
        }
        // A source that left the scene's list (its object destroyed) stops with a short fade.
        foreach (var v in _voices)
            if (!v.Seen && v.Playing && v.Release <= 0f) { v.Release = 1f; v.RestartAfterRelease = false; }
    }
}
