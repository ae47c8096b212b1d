using System.Numerics;
using VoskarGame.Flow;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.Flow;

/// <summary>A death that teaches: the recap card on the title, "Try again", and the escape's time at the ending.</summary>
public class RecapTests
{
    /// <summary>
    /// A game of <paramref name="mode"/>: the player walks about the living room of flat 2FL for a while, then Voskar
    /// comes in sight and catches him; run on to the title.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host) DieInFlat2FL(string mode, int english)
    {
        var (engine, host, scene) = LevelRig.Play(mode, seed: 4);
        engine.Settings.SetInt(SettingKeys.English, english);
        var dc = scene.ComponentsOf<DataController>().Single();
        var room = BuildingPlan.Rooms.Single(r => r.Name == BuildingPlan.FlatRoomName(2, -1, RoomKind.LivingRoom));
        var fpsc = scene.ComponentsOf<FirstPersonController>().Single();
        // Hidden from him while walking, so the sight that kills is his first.
        dc.Player.Layer = Layers.NameToLayer("Invisible");
        // The front of the room, clear of the sofa and the table in its middle.
        var middle = room.Centre + new Vector3(-1.5f, LevelPlaces.BodyHalfHeight + 0.05f, -2.2f);
        for (int i = 0; i < 10; i++)
        {
            fpsc.Transform.Position = middle + new Vector3(0.1f * i - 0.5f, 0, 0);
            host.RunSeconds(1f);
        }
        dc.Player.Layer = Layers.NameToLayer("Player");
        // He comes in at the other end of the room, sees the player and runs him down.
        Assert.True(dc.voskaragent.Warp(room.Centre + new Vector3(2.2f, 0, -2.2f)));
        Assert.True(host.RunUntil(() => dc.playerdeath, 6f), "he caught the player");
        Assert.True(host.RunUntil(() => engine.ActiveScene!.Name == GameScenes.Title, 5f));
        host.Step(2);
        return (engine, host);
    }

    [Theory]
    [InlineData(1, "Voskar caught you", "Where: floor 2, the living room of flat 2FL", "After 0:1", "Tapes in the case: 0 of 4")]
    [InlineData(0, "보스카에게 잡혔다", "장소: 2층, 2FL호 거실", "플레이 0:1", "상자에 넣은 테이프: 0 / 4")]
    public void After_a_death_the_title_shows_where_when_and_how_far_with_both_paths_on_the_floor_map(int english,
        string heading, string where, string after, string tapes)
    {
        var (engine, _) = DieInFlat2FL("Medium", english);
        var card = engine.ActiveScene!.ComponentsOf<RecapCard>().Single();
        Assert.True(UISystem.IsVisible(card.heading));
        Assert.Equal(heading, card.heading.Text);
        Assert.Equal(where, card.where.Text);
        Assert.StartsWith(after, card.after.Text);
        Assert.Equal(tapes, card.tapes.Text);
        var r = card.Shown!;
        Assert.Equal(2, r.Floor);
        // Ten seconds of walking, a quarter second apart, at most the last 20 seconds of them.
        int you = card.playerDots.Count(d => d.GameObject.ActiveSelf);
        Assert.InRange(you, 30, RecapCard.MaxDots);
        Assert.True(card.voskarDots.Count(d => d.GameObject.ActiveSelf) >= 1, "his path on that floor");
        Assert.True(card.firstSeen.GameObject.ActiveSelf, "where he first saw the player");
        // Everything drawn inside the map.
        var map = engine.ActiveScene.UI.RectOf(card.map);
        foreach (var d in card.playerDots.Concat(card.voskarDots).Append(card.firstSeen).Append(card.caught)
            .Where(d => d.GameObject.ActiveSelf))
        {
            var c = engine.ActiveScene.UI.RectOf(d).Center;
            Assert.True(c.X > map.X && c.X < map.X + map.Width && c.Y > map.Y && c.Y < map.Y + map.Height,
                $"{d.GameObject.Name} off the map");
        }
        // Shown once: the next visit to the title has no card.
        Assert.Null(PlayRecord.For(engine).PendingRecap);
    }

    [Theory]
    [InlineData("Hard")]
    [InlineData("Sandbox")]
    public void Try_again_starts_the_same_mode_as_its_button_and_close_puts_the_card_away(string mode)
    {
        var (engine, host) = DieInFlat2FL(mode == "Sandbox" ? "Sandbox" : mode, english: 1);
        var card = engine.ActiveScene!.ComponentsOf<RecapCard>().Single();
        Assert.Equal(mode, card.Shown!.Mode);

        var expected = SettingsStore.InMemory();
        TitleController.WritePreset(expected, mode);
        // Whatever the game left in the store, the preset comes back as the mode's button writes it.
        engine.Settings.SetFloat(SettingKeys.Mad, 1f);
        engine.ActiveScene.FindRequired("Try Again Button").GetComponent<Button>()!.Press();
        host.Step();
        Assert.Equal(GameScenes.InGame, engine.ActiveScene!.Name);
        foreach (var key in new[] { SettingKeys.WalkSpeed, SettingKeys.ChaseSpeed, SettingKeys.Mad, SettingKeys.Sandbox })
            Assert.Equal(expected.GetFloat(key), engine.Settings.GetFloat(key));

        var (engine2, _) = DieInFlat2FL("Easy", english: 1);
        var card2 = engine2.ActiveScene!.ComponentsOf<RecapCard>().Single();
        engine2.ActiveScene.FindRequired("Recap Close Button").GetComponent<Button>()!.Press();
        Assert.False(card2.GameObject.ActiveSelf);
        Assert.Equal(GameScenes.Title, engine2.ActiveScene.Name);
    }

    [Theory]
    [InlineData(1, 125f, "You escaped in 2:05.")]
    [InlineData(0, 61f, "당신은 1:01 만에 탈출했다.")]
    public void The_ending_shows_the_escapes_game_time(int english, float seconds, string line)
    {
        var engine = FlowLevel.NewEngine();
        engine.Settings.SetInt(SettingKeys.English, english);
        FlowLevel.RegisterScenes(engine, _ => { });
        PlayRecord.For(engine).EscapeSeconds = seconds;
        engine.LoadScene(GameScenes.Ending);
        new HeadlessHost(engine).Step();
        Assert.Equal(line, engine.ActiveScene!.ComponentsOf<EndingTitles>().Single().line.Text);
    }
}
