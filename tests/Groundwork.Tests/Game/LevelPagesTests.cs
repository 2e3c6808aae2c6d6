/*
 * Opens the level panel of the main menu for games of different sizes and checks which level
 * buttons show as pages turn. Menu prepares the host, levels, unlock state and open panel; Shown
 * then reads the visible level numbers back from the selection. Pages hold ten levels and are
 * counted from zero in the page field, but from one in the text on screen. Pages are turned by
 * click, direct call, key and gamepad.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

/// <summary>
/// Menu hands over a host that each test disposes.
/// </summary>
public class LevelPagesTests
{
    /// <summary>The menu of a game of <paramref name="levels"/> levels with the level panel open.</summary>
    private static (HeadlessHost host, LevelPages pages, LevelSelection selection) Menu(int levels, int unlocked)
    {
        // The unlock state is set after the host exists and before the menu loads and the panel
        // opens, since the opening page depends on it.
        HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        var list = new List<ILevelBuilder>();
        for (int i = 1; i <= levels; i++)
            list.Add(new PlaceholderDeliveryLevel(i));
        GameContent.Register(host.Engine.Scenes, list);
        Preferences.Instance.LevelUnlock = unlocked;
        host.Engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        host.Frame();
        Objects.FindFirst<MainMenuUI>(true)!.btn_Play();
        host.Frame();
        return (host, Objects.FindFirst<LevelPages>(true)!, Objects.FindFirst<LevelSelection>(true)!);
    }

    /// <summary>
    /// Tests the whole parent chain, so a button on a hidden page drops out. Index plus one gives
    /// the level number: indexes 10 to 13 come back as 11 to 14.
    /// </summary>
    private static int[] Shown(LevelSelection s) =>
        s.levels.Select((b, i) => (b, i)).Where(x => x.b!.GameObject.ActiveInHierarchy).Select(x => x.i + 1).ToArray();

    /// <summary>
    /// With ten levels a page, 14 levels need two pages. Unlocked level 12 has index 11, and 11 /
    /// 10 gives page index 1, so levels 11 to 14 show; unlocked level 3 stays on page index 0.
    /// </summary>
    [Theory]
    // levels, unlocked level, pages, first and last level shown when the panel opens
    [InlineData(5, 1, 1, 1, 5)]
    [InlineData(10, 10, 1, 1, 10)]
    [InlineData(14, 3, 2, 1, 10)]
    [InlineData(14, 12, 2, 11, 14)]
    [InlineData(25, 25, 3, 21, 25)]
    public void The_panel_opens_on_the_page_of_the_newest_unlocked_level(int levels, int unlocked, int pageCount, int first, int last)
    {
        (HeadlessHost host, LevelPages pages, LevelSelection selection) = Menu(levels, unlocked);
        using (host)
        {
            Assert.Equal(pageCount, pages.PageCount);
            Assert.Equal(Enumerable.Range(first, last - first + 1), Shown(selection));
            // A game that fits on one page has no paging controls to find; exactly ten levels
            // still count as one page.
            Assert.Equal(pageCount > 1, GameObject.Find("Paging") != null);
        }
    }

    [Fact]
    public void Next_and_prev_turn_the_pages_and_stop_at_the_ends()
    {
        (HeadlessHost host, LevelPages pages, LevelSelection selection) = Menu(14, 1);
        using (host)
        {
            Assert.False(pages.prev!.Interactable);
            pages.next!.Click();
            Assert.Equal(Enumerable.Range(11, 4), Shown(selection));
            Assert.False(pages.next.Interactable);
            Assert.True(pages.prev.Interactable);
            Assert.Equal("2 / 2", pages.pageText!.Text);
            // Calling the method directly goes past the disabled button, so this checks that the
            // page itself stops at the last index, 1.
            pages.btnNextPage();
            Assert.Equal(1, pages.page);
            pages.prev.Click();
            Assert.Equal(Enumerable.Range(1, 10), Shown(selection));
            // Locked buttons on a hidden page stay locked when it shows.
            Assert.False(selection.levels[12]!.Enabled);
        }
    }

    [Fact]
    public void The_keys_on_the_page_buttons_and_the_gamepad_shoulders_turn_one_page_a_press()
    {
        (HeadlessHost host, LevelPages pages, LevelSelection selection) = Menu(25, 1);
        using (host)
        {
            var router = new UiPointerRouter();
            var canvases = new List<Canvas>();
            UiLayout.Prepare(host.Engine.Scenes, new Vector2(1280, 720), canvases);
            var keys = new KeySet();
            // The key is read from the button's own hint, so the test follows whichever key the
            // button advertises.
            keys.Press(KeyTable.ParseKey(pages.next!.KeyHint!));
            router.UpdateKeys(canvases, keys);
            keys.EndFrame();
            keys.Clear();
            // This second update carries no new press and must leave the page at 1.
            router.UpdateKeys(canvases, keys);
            Assert.Equal(1, pages.page);

            var pad = new SimulatedGamepad { RightShoulder = true };
            // The shoulder stays down for all five frames while the page goes from 1 to 2, the
            // last of three.
            for (int i = 0; i < 5; i++)
            {
                host.Engine.FeedGamepad(pad);
                host.Frame();
            }
            Assert.Equal(2, pages.page);
            pad.RightShoulder = false;
            pad.LeftShoulder = true;
            host.Engine.FeedGamepad(pad);
            host.Frame();
            Assert.Equal(1, pages.page);
            Assert.Equal(Enumerable.Range(11, 10), Shown(selection));
        }
    }
}
