using VoskarGame.Fixtures;
using VoskarGame.Monster;

namespace VoskarGame.Level;

/// <summary>
/// Makes the play level's synthesised sounds (his, the fixtures', the block's) on worker threads ahead of the level's
/// first build, from the title on, so that the build takes them finished: made during it, they held the level's first
/// frame up by some 150 ms. Each sound is made once per run either way; this only moves when and where.
/// </summary>
public static class LevelSounds
{
    private static int _started;

    /// <summary>Queues the making once per process; returns at once.</summary>
    public static void ComposeAhead()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        // A few items of about equal weight, so they finish side by side rather than one after another.
        Queue(static () => _ = VoskarSounds.Shouts());
        Queue(static () =>
        {
            _ = VoskarSounds.JumpScare();
            _ = VoskarSounds.Breath();
        });
        Queue(static () =>
        {
            _ = VoskarSounds.Footstep(left: true);
            _ = VoskarSounds.Footstep(left: false);
            _ = VoskarSounds.DoorCreak();
            _ = BlockSounds.Distant();
        });
        Queue(static () =>
        {
            _ = FixtureSounds.DoorOpen();
            _ = FixtureSounds.DoorShut();
            _ = FixtureSounds.Drawer();
            _ = FixtureSounds.Locker();
            _ = FixtureSounds.CabinetDoor();
            _ = FixtureSounds.TapeIn();
            _ = FixtureSounds.FuseCover();
            _ = FixtureSounds.FuseTaped();
            _ = FixtureSounds.Switch();
            _ = FixtureSounds.Gate();
        });
    }

    private static void Queue(Action make) => ThreadPool.UnsafeQueueUserWorkItem(static make =>
    {
        try { make(); }
        catch (Exception) { /* kept by the sound's Lazy: the level's build meets it again */ }
    }, make, preferLocal: false);
}
