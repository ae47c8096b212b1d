/*
 * Checks picking up, carrying, dropping and putting away the four videotapes and the duct tape,
 * and the state of the fuse, by calling the controllers' press methods directly and reading the
 * flags and objects of the shared DataController. Each test builds its own Room, so no state
 * passes between tests. The usual path is to turn the camera to a target, press, then assert.
 * After an object is moved, a frame has to run before a press that aims at it, because physics
 * takes in moved colliders during a frame. Fixed scenarios check exact results, while a random run
 * checks that the rules in AssertInvariants survive long mixed sequences.
 */
using System.Numerics;
using CsCheck;
using VoskarGame.Fixtures;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.State;

namespace VoskarGame.Tests.Player;

public class ItemTests
{
    /// <summary>
    /// Five items and the case laid out round the player, each in its own direction about 1.3 m from the eye,
    /// and the broken fuse behind; the hand and the fuse box's operations attached.
    /// </summary>
    private sealed class Room
    {
        public required PlayerRig Rig { get; init; }
        public required PlayerItemController Hand { get; init; }
        public required ManagementRoom4FR Fuse { get; init; }
        public required GameObject Case { get; init; }
        public required GameObject BrokenFuse { get; init; }
        public DataController Dc => Rig.Dc;

        public static Room Create()
        {
            // Both are assigned inside the callback, which has run by the time PlayerRig.Create
            // returns; the null-forgiving uses further down rest on that.
            PlayerItemController? hand = null;
            ManagementRoom4FR? fuse = null;
            var rig = PlayerRig.Create(r =>
            {
                hand = r.Add<PlayerItemController>();
                fuse = r.Add<ManagementRoom4FR>();
            });
            for (int i = 0; i < 5; i++)
            {
                // The angles run from -1.1 to 1.1 rad in steps of 0.55, with item 2 straight
                // ahead. At 1.1 m out and 0.7 m below the eye, each item is sqrt(1.21 + 0.49),
                // about 1.3 m, away and so within pick-up reach. The rig made the bodies kinematic
                // without gravity, so the items hang where they are put.
                float a = (i - 2) * 0.55f;
                Item(rig.Dc, i).Transform.Position = new Vector3(MathF.Sin(a) * 1.1f, 0.9f, MathF.Cos(a) * 1.1f);
            }
            var room = new Room
            {
                Rig = rig,
                Hand = hand!,
                Fuse = fuse!,
                Case = rig.Box("Case1", new Vector3(-1.2f, 1.0f, -0.4f), 0.4f),
                BrokenFuse = rig.Box("BlueFuseBroken", new Vector3(1.2f, 1.6f, -0.4f), 0.2f),
            };
            rig.Frame();
            return room;
        }

        /// <summary>
        /// Turns the camera only and runs no frame, so a press may follow at once if the target has
        /// not moved since the last frame.
        /// </summary>
        public void Look(GameObject target) => Rig.LookAt(target.Transform.Position);

        /// <summary>
        /// One press of the interact button: every pick-up, put-in and the fuse, in the game's order.
        /// </summary>
        public void Interact()
        {
            // The calls are made whatever is in view; the tests rely on each method checking for
            // itself what is looked at and what the hand holds.
            Hand.Tape1Get(); Hand.Tape2Get(); Hand.Tape3Get(); Hand.Tape4Get(); Hand.DuctTapeGet();
            Hand.Tape1Submit(); Hand.Tape2Submit(); Hand.Tape3Submit(); Hand.Tape4Submit();
            Fuse.FuseConnect4FR();
        }

        public void DropAll()
        {
            Hand.Tape1Drop(); Hand.Tape2Drop(); Hand.Tape3Drop(); Hand.Tape4Drop(); Hand.DuctTapeDrop();
        }
    }

    /// <summary>
    /// The item index shared by the helpers and the random test: 0 to 3 are the videotapes, 4 is
    /// the duct tape.
    /// </summary>
    private static GameObject Item(DataController dc, int i) => i < 4 ? dc.tapespawn[i] : dc.ducttape;

    /// <summary>
    /// The order has to match Item, or the kinematic check would look at another item's body.
    /// </summary>
    private static Rigidbody Body(DataController dc, int i) =>
        new[] { dc.tape1rigid, dc.tape2rigid, dc.tape3rigid, dc.tape4rigid, dc.ducttaperigid }[i];

    /// <summary>
    /// Builds a new array on each call, so a result kept from before a press is a snapshot that
    /// later flag changes do not touch.
    /// </summary>
    private static bool[] Carried(DataController dc)
        => [dc.tape1get, dc.tape2get, dc.tape3get, dc.tape4get, dc.ducttapeget];

    /// <summary>
    /// Has four entries, not five: the duct tape has no place in the case, so index 4 is out of
    /// range here.
    /// </summary>
    private static bool[] InCase(DataController dc) => [dc.tape1submit, dc.tape2submit, dc.tape3submit, dc.tape4submit];

    /// <summary>
    /// The carrying, submitting and fuse invariants of the shared record, with the objects they imply.
    /// </summary>
    private static void AssertInvariants(DataController dc, bool[] wasInCase, bool wasMended)
    {
        var carried = Carried(dc);
        Assert.True(carried.Count(c => c) <= 1, "more than one item in hand");
        // The flag and the drop button both have to follow from the five carried flags, so a press
        // that updates one without the others fails here.
        Assert.Equal(carried.Any(c => c), dc.playerequiping);
        Assert.Equal(dc.playerequiping, dc.drop.ActiveSelf);
        var holder = dc.playerequipingitem.Transform;
        for (int i = 0; i < 5; i++)
        {
            var item = Item(dc, i);
            if (carried[i])
            {
                Assert.Same(holder, item.Transform.Parent);
                Assert.True(Body(dc, i).IsKinematic);
            }
        }
        var inCase = InCase(dc);
        GameObject[] copies = [dc.tape1, dc.tape2, dc.tape3, dc.tape4];
        for (int i = 0; i < 4; i++)
        {
            // The case only ever gains tapes: one that was in before the action must still be in
            // after it.
            if (wasInCase[i]) Assert.True(inCase[i], $"videotape {i + 1} left the case");
            Assert.Equal(inCase[i], copies[i].ActiveSelf);
            if (inCase[i])
            {
                Assert.False(carried[i]);
                Assert.False(dc.tapespawn[i].ActiveSelf);
            }
        }
        if (wasMended) Assert.True(dc.fuseducted);
        // A mended fuse uses up the duct tape, so the tape is neither in hand nor in the room, and
        // the clean model stands in for the broken one.
        if (dc.fuseducted)
        {
            Assert.False(dc.ducttapeget);
            Assert.False(dc.ducttape.ActiveSelf);
            Assert.False(dc.brokenfuse.ActiveSelf);
            Assert.True(dc.cleanfuse.ActiveSelf);
        }
    }

    [Fact]
    public void A_tape_is_picked_up_onto_the_holder_and_put_into_the_case()
    {
        var room = Room.Create();
        var dc = room.Dc;
        var tape = dc.tapespawn[0];
        var rotation = tape.Transform.Rotation;
        // The rig starts with this image off; turning it on first lets the later check show that
        // the pick-up hides it.
        dc.interactbutimg.Enabled = true;

        room.Look(tape);
        room.Interact();
        Assert.True(dc.tape1get);
        Assert.True(dc.playerequiping);
        Assert.True(dc.drop.ActiveSelf);
        Assert.False(dc.interactbutimg.Enabled);
        Assert.Same(dc.playerequipingitem.Transform, tape.Transform.Parent);
        Assert.True(Vector3.Distance(dc.playerequipingitem.Transform.Position, tape.Transform.Position) < 1e-4f);
        // A dot product near 1 means the same orientation: taking the tape moves it to the holder
        // but keeps its world rotation.
        Assert.True(Quaternion.Dot(rotation, tape.Transform.Rotation) > 0.9999f);
        Assert.False(dc.tape1rigid.UseGravity);
        Assert.True(dc.tape1rigid.IsKinematic);

        // It moves with the holder.
        room.Rig.LookAt(room.Case.Transform.Position);
        // No frame runs between the turn and this check: the tape follows purely as a child of the
        // holder, which hangs under the camera.
        Assert.True(Vector3.Distance(dc.playerequipingitem.Transform.Position, tape.Transform.Position) < 1e-4f);

        room.Rig.Frame();
        room.Interact();
        Assert.True(dc.tape1submit);
        Assert.False(dc.tape1get);
        Assert.False(dc.playerequiping);
        Assert.False(dc.drop.ActiveSelf);
        Assert.True(dc.tape1.ActiveSelf);
        Assert.False(tape.ActiveSelf);
        // Putting a tape in hides the carried object but leaves it under the holder; what shows in
        // the case is the separate copy.
        Assert.Same(dc.playerequipingitem.Transform, tape.Transform.Parent);
    }

    /// <summary>
    /// The pairs cover tape against tape in both index orders, duct tape blocking a tape, and a
    /// tape blocking the duct tape.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 2)]
    [InlineData(3, 4)]
    [InlineData(1, 0)]
    public void One_hand_refuses_a_second_pick_up(int held, int other)
    {
        var room = Room.Create();
        var dc = room.Dc;
        room.Look(Item(dc, held));
        room.Interact();
        Assert.True(Carried(dc)[held]);
        var before = Carried(dc);
        var otherPosition = Item(dc, other).Transform.Position;

        room.Rig.Frame();
        room.Look(Item(dc, other));
        room.Interact();
        Assert.Equal(before, Carried(dc));
        Assert.Equal(otherPosition, Item(dc, other).Transform.Position);
        Assert.Null(Item(dc, other).Transform.Parent);

        // Once the hand is free the same press takes it.
        room.DropAll();
        room.Rig.Frame();
        room.Look(Item(dc, other));
        room.Interact();
        Assert.True(Carried(dc)[other]);
    }

    [Fact]
    public void A_dropped_tape_falls_from_the_hand_and_can_be_picked_up_where_it_lands()
    {
        var room = Room.Create();
        var dc = room.Dc;
        var tape = dc.tapespawn[2];
        room.Look(tape);
        room.Interact();
        // Looking straight up swings the holder to about 2.1 m above the floor and clear of the
        // view's old line, which gives the tape a real fall.
        room.Rig.LookAway();
        room.Rig.Frame();
        var held = tape.Transform.Position;

        room.Hand.Tape3Drop();
        Assert.Null(tape.Transform.Parent);
        Assert.Equal(held, tape.Transform.Position);
        Assert.True(dc.tape3rigid.UseGravity);
        Assert.False(dc.tape3rigid.IsKinematic);
        Assert.False(dc.tape3get || dc.playerequiping || dc.drop.ActiveSelf);

        room.Rig.Host.RunSeconds(1.5f);
        // The floor's top is at y = 0, so a height under 0.3 means the tape has come down and not
        // stayed at hand height.
        Assert.True(tape.Transform.Position.Y < 0.3f, $"still at {tape.Transform.Position}");
        room.Look(tape);
        room.Hand.Tape3Get();
        Assert.True(dc.tape3get);
    }

    [Fact]
    public void Dropping_with_empty_hands_changes_nothing()
    {
        var room = Room.Create();
        // Shown by hand although nothing is carried: a drop that hid the button without checking
        // the hand would be caught.
        room.Dc.drop.SetActive(true);
        room.DropAll();
        Assert.True(room.Dc.drop.ActiveSelf);
        Assert.All(Carried(room.Dc), c => Assert.False(c));
    }

    [Theory]
    [InlineData(2.3f, true)]
    [InlineData(2.6f, false)]
    public void Pick_up_reaches_two_and_a_half_units(float distance, bool taken)
    {
        var room = Room.Create();
        var tape = room.Dc.tapespawn[1];
        // The tape is 0.12 deep, so adding half of that puts its near face, not its centre, at the
        // given distance: 2.3 lies within the 2.5 reach and 2.6 beyond it.
        tape.Transform.Position = PlayerRig.Eye + new Vector3(0, 0, distance + 0.06f);
        room.Rig.Frame();
        room.Look(tape);
        room.Hand.Tape2Get();
        Assert.Equal(taken, room.Dc.tape2get);
    }

    [Fact]
    public void Only_the_carried_tape_goes_into_the_case_within_two_units_and_stays_there()
    {
        var room = Room.Create();
        var dc = room.Dc;
        room.Look(dc.tapespawn[2]);
        room.Hand.Tape3Get();
        room.Rig.Frame();

        // Out of reach: the case 2.3 units away takes nothing.
        var near = room.Case.Transform.Position;
        // The case is 0.4 wide, so a centre 2.5 ahead leaves the near face at 2.3, past the 2-unit
        // reach for putting in though still within pick-up reach.
        room.Case.Transform.Position = PlayerRig.Eye + new Vector3(0, 0, 2.5f);
        room.Rig.Frame();
        room.Look(room.Case);
        room.Hand.Tape3Submit();
        Assert.False(dc.tape3submit);

        room.Case.Transform.Position = near;
        room.Rig.Frame();
        room.Look(room.Case);
        // Tape 2 is not the one in hand, so its put-in must neither fill its slot nor take tape 3
        // from the hand.
        room.Hand.Tape2Submit();
        Assert.False(dc.tape2submit);
        Assert.True(dc.tape3get);
        room.Hand.Tape3Submit();
        Assert.True(dc.tape3submit);

        // A submitted tape is never taken again, even if its object were in view.
        dc.tapespawn[2].SetActive(true);
        dc.tapespawn[2].Transform.SetParent(null);
        dc.tapespawn[2].Transform.Position = new Vector3(0, 1.0f, 1.0f);
        room.Rig.Frame();
        room.Look(dc.tapespawn[2]);
        room.Hand.Tape3Get();
        Assert.False(dc.tape3get);
        Assert.True(dc.tape3.ActiveSelf);
    }

    [Fact]
    public void Random_presses_keep_the_carrying_submitting_and_fuse_invariants()
    {
        // 0-4: look at item i and press interact; 5: the case; 6: the broken fuse; 7: the drop button.
        Gen.Int[0, 7].Array[1, 30].Sample(actions =>
        {
            var room = Room.Create();
            var dc = room.Dc;
            foreach (var a in actions)
            {
                // Taken before the action, since the rules about never leaving the case and
                // staying mended compare across it.
                var wasInCase = InCase(dc);
                bool wasMended = dc.fuseducted;
                switch (a)
                {
                    case < 5: room.Look(Item(dc, a)); room.Interact(); break;
                    case 5: room.Look(room.Case); room.Interact(); break;
                    case 6: room.Look(room.BrokenFuse); room.Interact(); break;
                    default: room.DropAll(); break;
                }
                AssertInvariants(dc, wasInCase, wasMended);
                // The same snapshot is checked again after two frames, so per-frame steps and
                // physics may not undo what the press set.
                room.Rig.Frame(2);
                AssertInvariants(dc, wasInCase, wasMended);
            }
        }, iter: 40);
    }

    [Fact]
    public void The_four_tapes_go_in_in_any_order_and_the_full_case_closes()
    {
        var room = Room.Create();
        var dc = room.Dc;
        // The rig only fills the animators of the shared record; this one belongs to the
        // controller, so the test supplies it with the parameter that is read back at the end.
        var anim = room.Hand.suitcaseanim = room.Rig.Scene.CreateObject("Suitcase").AddComponent<Animator>();
        anim.AddParameter(PlayerItemController.CaseCloseParameter);
        // Added before the loop, whose frames register its collider well before the view turns to
        // it.
        var lid = room.Rig.Box("Case2", new Vector3(-1.2f, 1.0f, 0.4f), 0.4f);
        foreach (var i in new[] { 3, 0, 2, 1 })
        {
            room.Look(Item(dc, i));
            room.Interact();
            room.Rig.Frame();
            room.Look(room.Case);
            room.Interact();
            room.Rig.Frame();
        }
        Assert.All(InCase(dc), Assert.True);
        Assert.False(dc.playerequiping);

        room.Look(lid);
        room.Hand.CaseClose();
        Assert.True(anim.GetBool(PlayerItemController.CaseCloseParameter));
        Assert.True(dc.caseclosed);
    }
}
