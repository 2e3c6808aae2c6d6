/*
 * Checks the keyboard table against the levels and buttons that rely on it: which keys move which
 * axes, which keys clash, and what the buttons show. Tests that need levels get a headless host
 * and a freshly built gameplay scene from Scene, then read a level's declared axes and buttons
 * through KeysOf. The others install the key table on a bare host and query it directly. Key
 * presses are simulated by feeding the engine a key set and reading the axes back. CaptionProblem
 * returns its verdict as text, so a failing assertion prints the reason.
 */
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Content;

public class KeyTableTests
{
    /// <summary>
    /// Placeholders have to be left out because KeysOf throws for a level without a LevelKeys
    /// component.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        // The built campaign and the bonus levels behind it (stand-ins fill a gap and have no keys of their own).
        var d = new TheoryData<int>();
        foreach (ILevelBuilder b in Groundwork.Tests.Levels.BonusLevels.List())
            if (b is not PlaceholderDeliveryLevel)
                d.Add(b.Level);
        return d;
    }

    /// <summary>
    /// The host is made first because Build is handed no engine and works on the current one. It is
    /// returned undisposed, so each caller wraps it in a using block.
    /// </summary>
    private static (HeadlessHost host, GameplaySceneParts parts) Scene()
    {
        var host = new HeadlessHost();
        return (host, GameplayScene.Build(Groundwork.Tests.Levels.BonusLevels.List()));
    }

    /// <summary>
    /// Level numbers start at 1 and the list at 0, so level 4 is read from Levels[3].
    /// </summary>
    private static LevelKeys KeysOf(GameplaySceneParts p, int level) =>
        p.LevelManager.Levels[level - 1]!.GetComponent<LevelKeys>() ?? throw new Xunit.Sdk.XunitException($"level {level} declares no keys");

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_key_drives_two_things_within_a_level(int level)
    {
        (HeadlessHost host, GameplaySceneParts p) = Scene();
        using (host)
        {
            LevelKeys k = KeysOf(p, level);
            // Copied into a new list, so adding the shared buttons leaves the level's own
            // declaration unchanged.
            var buttons = new List<string>(k.buttons);
            buttons.AddRange(GameKeys.Always);
            Assert.Empty(host.Engine.Keyboard.Clashes(k.axes, buttons));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Holding_any_key_of_a_levels_table_moves_exactly_one_axis_and_other_keys_none(int level)
    {
        (HeadlessHost host, GameplaySceneParts p) = Scene();
        using (host)
        {
            LevelKeys k = KeysOf(p, level);
            // The level is switched on before keys are fed, because the check below reads all of
            // the table's bindings and expects those outside this level to stay at zero.
            p.LevelManager.Levels[level - 1]!.SetActive(true);
            KeyTable table = host.Engine.Keyboard;
            var levelKeys = new HashSet<Key>();
            foreach (string a in k.axes)
                levelKeys.UnionWith(table.Find(a)!.Keys);
            foreach (Key key in Enum.GetValues<Key>())
            {
                if (key == Key.None)
                    continue;
                // Each set holds a single key and replaces the one before, so movement seen here
                // comes from this key alone.
                host.Engine.FeedKeys(new KeySet(key));
                var moved = table.Bindings.Where(b => host.Engine.Axes.Get(b.Axis) != 0f).Select(b => b.Axis).ToList();
                // A key of the level must move one axis and a foreign key none. If two active axes
                // shared W, the count would be 2 and the message would name both.
                Assert.True(moved.Count == (levelKeys.Contains(key) ? 1 : 0), $"{key} moves [{string.Join(", ", moved)}] in level {level}");
            }
            host.Engine.FeedKeys(new KeySet());
        }
    }

    [Fact]
    public void Every_hold_button_shows_the_key_that_drives_its_axis_and_that_key_drives_it()
    {
        (HeadlessHost host, GameplaySceneParts p) = Scene();
        using (host)
        {
            int seen = 0;
            var holds = new List<AxisHoldButton>();
            Objects.FindAll(holds, true);
            foreach (AxisHoldButton hold in holds)
            {
                string hint = hold.GetComponent<Button>()!.KeyHint ?? "";
                Key key = KeyTable.ParseKey(hint);
                Assert.True(key != Key.None, $"{hold.GameObject.Name} shows no key");
                // Machines share keys between their axes, so the table is narrowed to this
                // button's axis before its key is fed.
                host.Engine.Keyboard.UseOnly(new[] { hold.axis });
                host.Engine.FeedKeys(new KeySet(key));
                // The value carries the direction, so a hint showing the key for the opposite
                // direction fails here even though it drives the right axis.
                Assert.Equal(hold.value, host.Engine.Axes.Get(hold.axis));
                seen++;
            }
            host.Engine.FeedKeys(new KeySet());
            // Guards against the loop passing because it found few or no buttons.
            Assert.True(seen >= 13, "driving, digging and fork buttons");
        }
    }

    [Fact]
    public void The_same_keys_keep_their_role_on_every_machine()
    {
        using var host = new HeadlessHost();
        GameKeys.EnsureInstalled();
        KeyTable t = host.Engine.Keyboard;
        // Each row is one role across machines. Its first axis is the reference the rest of the
        // row is compared with, for both directions and the gamepad input.
        string[][] roles =
        {
            new[] { GameKeys.ExcavatorBody, GameKeys.CraneBody, GameKeys.DrillYaw, GameKeys.RobotSideways, GameKeys.GantryTrolley },
            new[] { GameKeys.ExcavatorArm, GameKeys.CraneBoom, GameKeys.BulldozerArm, GameKeys.PalletForks, GameKeys.DrillArm, GameKeys.RobotUpDown, GameKeys.GantryRope },
            new[] { GameKeys.ExcavatorForeArm, GameKeys.CraneTelescope, GameKeys.DrillTilt, GameKeys.RobotReach, GameKeys.GantryBridge },
            new[] { GameKeys.ExcavatorHand, GameKeys.BulldozerBlade, GameKeys.MixerDrum, GameKeys.RopeRod },
        };
        foreach (string[] role in roles)
            foreach (string axis in role)
            {
                Assert.Equal(t.Find(role[0])!.Positive, t.Find(axis)!.Positive);
                Assert.Equal(t.Find(role[0])!.Negative, t.Find(axis)!.Negative);
                Assert.Equal(t.Find(role[0])!.Pad, t.Find(axis)!.Pad);
            }
        // Every machine's set has its keys, and no set clashes with driving.
        foreach (string[] set in new[] { GameKeys.Excavator, GameKeys.MobileCrane, GameKeys.RopeCrane, GameKeys.Bulldozer, GameKeys.PalletJack, GameKeys.Mixer, GameKeys.Driller, GameKeys.RobotArm, GameKeys.GantryCrane })
            Assert.Empty(t.Clashes(set.Concat(GameKeys.Driving), new[] { GameKeys.Pause, GameKeys.Mission, GameKeys.Unload, GameKeys.Attach, GameKeys.Camera, GameKeys.View }));
    }

    [Fact]
    public void A_rebound_key_survives_building_the_scene_again_and_shows_on_the_button()
    {
        using var host = new HeadlessHost();
        GameKeys.EnsureInstalled();
        // Bound before the scene is built: a build that put the default keys back would make the
        // button show the default instead of I.
        host.Engine.Keyboard.Bind(GameKeys.ExcavatorArm, new[] { Key.I }, new[] { Key.K }, PadInput.RightStickY);
        GameplaySceneParts p = GameplayScene.Build(LevelBuilders.All);
        Transform boomUp = p.DiggingControls.Transform.Find("BoomUp")!;
        Assert.Equal("I", boomUp.GameObject.GetComponent<Button>()!.KeyHint);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_button_of_a_levels_play_screen_shows_a_key_of_the_table(int level)
    {
        (HeadlessHost host, GameplaySceneParts p) = Scene();
        using (host)
        {
            var buttons = new List<Button>();
            p.GamePlayPanel.GetComponentsInChildren(buttons, includeInactive: true);
            string own = "Level" + level + "Hud";
            int seen = 0;
            foreach (Button b in buttons)
            {
                // Other levels' widgets are not on this level's screen.
                Transform? hud = b.Transform;
                // Climbs to the nearest LevelNHud ancestor. Ending at null means the button
                // belongs to no level and is shared, so it is checked for every level; for level
                // 4, a button under Level7Hud is skipped.
                while (hud != null && !(hud.GameObject.Name.StartsWith("Level", StringComparison.Ordinal) && hud.GameObject.Name.EndsWith("Hud", StringComparison.Ordinal)))
                    hud = hud.Parent;
                if (hud != null && hud.GameObject.Name != own)
                    continue;
                Assert.True(KeyTable.ParseKey(b.KeyHint) != Key.None, $"level {level}: {b.GameObject.Name} shows no key");
                // An empty string means no problem; otherwise the assertion prints the text that
                // CaptionProblem returned.
                Assert.Equal("", CaptionProblem(b));
                seen++;
            }
            Assert.True(seen >= 4, "pause, mission, reset and camera at least");
        }
    }

    /// <summary>
    /// Why a button's caption and its key hint do not read clearly ("" when they do): the caption sticks out of
    /// the button or runs into the hint drawn in its top-right corner. A caption that is the key itself has no hint.
    /// </summary>
    public static string CaptionProblem(Button b)
    {
        Label? caption = b.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        RectTransform? rt = b.GetComponent<RectTransform>();
        if (caption == null || rt == null || string.IsNullOrEmpty(caption.Text))
            return "";
        // With the key in the caption there is no separate hint to collide with, so only the
        // wording is checked: the key itself, or a text ending in three dots.
        if (b.KeyShownInCaption)
            return caption.Text == b.KeyHint || caption.Text.EndsWith("...", StringComparison.Ordinal) ? "" : $"{b.GameObject.Name} reads {caption.Text}, its key is {b.KeyHint}";
        // The button is placed at the origin in its own units, so the check needs no window size
        // or canvas scale.
        var rect = new System.Numerics.Vector4(0f, 0f, rt.Size.X, rt.Size.Y);
        System.Numerics.Vector4 text = UiTextMetrics.DrawnBounds(caption.Text, rect, caption.FontSize, caption.Alignment, caption.Wrap);
        // Half a unit of overhang is tolerated on each side: on a button 100 wide, text ending at
        // 100.4 passes and at 100.6 fails.
        if (text.X < -0.5f || text.Y < -0.5f || text.X + text.Z > rect.Z + 0.5f || text.Y + text.W > rect.W + 0.5f)
            return $"{b.GameObject.Name}: caption {caption.Text} sticks out of the button";
        if (string.IsNullOrEmpty(b.KeyHint))
            return "";
        System.Numerics.Vector4 hint = UiTextMetrics.KeyHintBox(b.KeyHint, rect, UiKit.KeyHintSize);
        // The boxes must overlap on both axes to meet. The comparisons are strict, so a caption
        // ending at 80 beside a hint starting at 80 is fine.
        bool meet = text.X < hint.X + hint.Z && hint.X < text.X + text.Z && text.Y < hint.Y + hint.W && hint.Y < text.Y + text.W;
        return meet ? $"{b.GameObject.Name}: caption {caption.Text} runs into its key {b.KeyHint}" : "";
    }

    [Fact]
    public void Every_key_label_reads_back_as_its_key()
    {
        // Two keys sharing a label would fail, since parsing that label can return only one of
        // them. Key.None is in the enumeration too, so its label must parse back to None.
        foreach (Key k in Enum.GetValues<Key>())
            Assert.Equal(k, KeyTable.ParseKey(KeyTable.KeyLabel(k)));
    }

    [Fact]
    public void Menu_keys_are_no_focus_keys_and_stay_put_when_a_role_is_rebound()
    {
        using var host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameKeys.EnsureInstalled();
        KeyTable t = host.Engine.Keyboard;
        foreach ((string name, Key key) in GameKeys.MenuRows)
        {
            // The key listed for the menu row must also be the one the table shows for that button
            // name.
            Assert.Equal(key, t.FindButton(name)!.Shown);
            Assert.DoesNotContain(key, new[] { Key.Enter, Key.Space, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Escape, Key.Backspace });
        }
        // P plays on the main menu and pauses in play: rebinding the pause leaves PLAY on P.
        Assert.True(KeyRoles.Rebind(Key.P, Key.K));
        Assert.Equal("K", t.ButtonLabel(GameKeys.Pause));
        Assert.Equal("P", t.ButtonLabel(GameKeys.MenuPlay));
        // Delete resets the keys screen, so no role takes it.
        Assert.False(KeyRoles.Rebind(Key.W, Key.Delete));
    }

    [Fact]
    public void The_digging_key_line_reads_each_joint_in_the_order_its_hint_does()
    {
        using var host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameKeys.EnsureInstalled();
        // The whole line is compared, so the order of joints, the order within each pair and the
        // spacing all count.
        Assert.Equal("Swing Q/E   Boom R/F   Stick T/G   Bucket Y/H", Groundwork.Content.Levels.Level4Kit.DiggingHelpText());
        // A rebound role shows its new key.
        Assert.True(KeyRoles.Rebind(Key.R, Key.K));
        // Only R is replaced. F, the other half of the boom pair, keeps its place and its key.
        Assert.Equal("Swing Q/E   Boom K/F   Stick T/G   Bucket Y/H", Groundwork.Content.Levels.Level4Kit.DiggingHelpText());
    }
}
