using System.Numerics;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Scenes;

/// <summary>"MainMenu": the main menu, help, exit and rate-us panels, and the level selection.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static MainMenuUI Build(int levelCount)
    {
        FrontScenes.UiCamera();
        GameObject canvas = UiKit.Canvas("MenuCanvas");
        Transform ui = canvas.Transform;
        var backdrop = new GameObject("Backdrop", ui);
        UiKit.Stretch(backdrop.AddComponent<RectTransform>());
        backdrop.AddComponent<RawImage>().Texture = FrontScenes.TitleArt();

        var menuObject = new GameObject("MainMenuUI");
        MainMenuUI menu = menuObject.AddComponent<MainMenuUI>();
        menu.BtnClickClip = UiKit.ClickClip();
        Prefabs.Sounds.Music(menuObject);

        GameObject main = UiKit.Grows(UiKit.Panel(ui, "MainMenu", new Vector2(520, 600), "GROUNDWORK"));
        SettingsPanel? settings = null;
        void OpenSettings()
        {
            menu.PlaySound();
            main.SetActive(false);
            settings!.GameObject.SetActive(true);
        }
        string[] captions = { "PLAY", "HELP", "MORE GAMES", "RATE US", "SETTINGS", "EXIT" };
        Action[] actions = { menu.btn_Play, menu.btn_help, menu.btn_More_Fun, menu.btn_rate_Now, OpenSettings, menu.btn_Exit };
        // EXIT is the back button: it shows Esc.
        string?[] keyRows = { GameKeys.MenuPlay, GameKeys.MenuHelp, GameKeys.MenuMoreGames, GameKeys.MenuRateUs, GameKeys.Settings, null };
        var mainButtons = new Button[captions.Length];
        for (int i = 0; i < captions.Length; i++)
            mainButtons[i] = UiKit.Button(main.Transform, captions[i].Replace(" ", "") + "Button", captions[i], new Vector2(0, -172 + i * 76), new Vector2(400, 64), actions[i],
                i == 0 ? UiKit.ButtonColor : i == captions.Length - 1 ? UiKit.DangerButtonColor : UiKit.SecondaryButtonColor,
                keyHint: keyRows[i] == null ? null : GameKeys.KeyOf(keyRows[i]!));
        // Escape on the main menu asks whether to quit.
        UiKit.Scope(main, mainButtons[^1], mainButtons[0], modal: false);
        settings = SettingsPanel.Build(ui, main);
        menu.MainMenu = main;

        GameObject help = UiKit.Grows(UiKit.Panel(ui, "HelpScreen", new Vector2(1000, 580), "HOW TO PLAY", active: false));
        UiKit.Text(help.Transform, "Body",
            "Read the mission, then drive your machine to the marked goal (follow the arrow at the top) and finish the task before time or fuel runs out. Every key:",
            new Vector2(0, -180), new Vector2(920, 70), 24f);
        Label keys = UiKit.Text(help.Transform, "Keys", "", new Vector2(0, 30), new Vector2(940, 330), 19f, align: TextAlign.Top);
        help.AddComponent<KeyListLabel>().label = keys;
        UiKit.Scope(help, UiKit.Button(help.Transform, "BackButton", "BACK", new Vector2(0, 240), new Vector2(300, 64), menu.btn_help_Back), modal: false);
        menu.helpScreen = help;

        menu.exit_Panel = UiKit.Overlay(ui, "ExitPanel", new Vector2(620, 320), "QUIT THE GAME?", out GameObject exit);
        UiKit.Button(exit.Transform, "YesButton", "YES", new Vector2(-140, 70), new Vector2(240, 84), menu.btn_Exit_Yes, UiKit.DangerButtonColor, keyHint: GameKeys.KeyOf(GameKeys.ExitYes));
        Button no = UiKit.Button(exit.Transform, "NoButton", "NO", new Vector2(140, 70), new Vector2(240, 84), menu.btn_Exit_No);
        UiKit.Scope(menu.exit_Panel, no, no);

        menu.rate_Us_Panel = UiKit.Overlay(ui, "RateUsPanel", new Vector2(680, 360), "ENJOYING THE GAME?", out GameObject rate);
        UiKit.Text(rate.Transform, "Body", "Rate us in the store, it helps a lot!", new Vector2(0, -20), new Vector2(600, 80), 30f);
        UiKit.Button(rate.Transform, "RateNowButton", "RATE NOW", new Vector2(-150, 100), new Vector2(260, 84), menu.btn_rate_Now, keyHint: GameKeys.KeyOf(GameKeys.RateNow));
        Button later = UiKit.Button(rate.Transform, "LaterButton", "LATER", new Vector2(150, 100), new Vector2(260, 84), menu.btn_rate_Later, UiKit.SecondaryButtonColor);
        // The prompt comes up by itself over a menu the player may be pressing keys on: the focus is on the
        // harmless choice, and no key counts for its first half second.
        UiKit.Scope(menu.rate_Us_Panel, later, later).QuietSeconds = UiKit.QuietSeconds;
        // Up from the scene's first frame on the visit that offers it, so no key of that frame reaches the menu
        // beneath it before the menu's start puts it up.
        menu.rate_Us_Panel.SetActive(MainMenuUI.RatePromptDue(Preferences.Instance.RateUs + 1));
        // Every button of these panels plays the menu's own click through its handler; a second click would double it.
        var ownClick = new List<Button>();
        foreach (GameObject own in new[] { main, help, exit, rate })
            own.GetComponentsInChildren(ownClick, includeInactive: true);
        foreach (Button b in ownClick)
            b.ClickSound = null;

        menu.panelLevel = BuildLevelPanel(ui, main, levelCount);

        for (int i = 0; i < 2; i++)
            menu.PromoIcon.Add(GameplayScene.PromoIconSlot(ui, "PromoIcon" + (i + 1), i, 2));
        return menu;
    }

    private static GameObject BuildLevelPanel(Transform ui, GameObject main, int levelCount)
    {
        GameObject panel = UiKit.Grows(UiKit.Panel(ui, "LevelSelection", new Vector2(1000, 600), "SELECT LEVEL", active: false));
        LevelSelection selection = panel.AddComponent<LevelSelection>();
        selection.mainMenu = main;
        selection.levelSelection = panel;
        selection.lockSprite = UiKit.LockTexture();
        // Ten levels a page (one digit key each), five to a row; more levels than that turn over on further pages.
        const int perRow = 5, perPage = GameKeys.LevelTileKeys;
        LevelPages pages = panel.AddComponent<LevelPages>();
        pages.perPage = perPage;
        int pageCount = Math.Max(1, (levelCount + perPage - 1) / perPage);
        for (int p = 0; p < pageCount; p++)
            pages.pages.Add(UiKit.Group(panel.Transform, "Page" + (p + 1), active: p == 0));
        for (int i = 0; i < levelCount; i++)
        {
            int level = i + 1;
            int onPage = i % perPage, row = onPage / perRow, col = onPage % perRow;
            var pos = new Vector2(-400 + col * 200, -130 + row * 170);
            // The digits press the tiles of the page shown: 1 for its first, 0 for its tenth.
            Button b = UiKit.Button(pages.pages[i / perPage]!.Transform, "Level" + level, level.ToString(System.Globalization.CultureInfo.InvariantCulture), pos, new Vector2(160, 140),
                () => selection.btnSelectLevel(level), keyHint: GameKeys.KeyOf(GameKeys.LevelTile(onPage)));
            // The lock is a badge in the top-left corner (the key hint has the other), so the level's number stays
            // readable in the middle of a locked tile.
            var lockAt = new Vector2(-52, -42);
            Image lockPicture = UiKit.Picture(b.Transform, "lock", selection.lockSprite, lockAt, new Vector2(40, 40));
            // Shown with the lock: what the tile is waiting for, since a locked tile takes no press. Under the number.
            Label why = UiKit.Text(lockPicture.Transform, "LockedText", "opens after level " + (level - 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(0, 47) - lockAt, new Vector2(150, 40), 17f);
            why.Outline = UiKit.OverViewRim;
            selection.levels.Add(b);
        }
        GameObject paging = UiKit.Group(panel.Transform, "Paging", active: pageCount > 1);
        pages.prev = UiKit.Button(paging.Transform, "PrevPage", "< PREV", new Vector2(-330, 160), new Vector2(220, 64), pages.btnPrevPage, UiKit.SecondaryButtonColor, keyHint: GameKeys.KeyOf(GameKeys.PagePrev));
        pages.next = UiKit.Button(paging.Transform, "NextPage", "NEXT >", new Vector2(330, 160), new Vector2(220, 64), pages.btnNextPage, UiKit.SecondaryButtonColor, keyHint: GameKeys.KeyOf(GameKeys.PageNext));
        pages.pageText = UiKit.Text(paging.Transform, "PageText", "1 / " + pageCount, new Vector2(0, 160), new Vector2(200, 60), 30f);
        UiKit.Scope(panel, UiKit.Button(panel.Transform, "BackButton", "BACK", new Vector2(0, 240), new Vector2(300, 84), selection.btn_back, UiKit.SecondaryButtonColor), modal: false);
        selection.pleaseWait = UiKit.Overlay(ui, "PleaseWait", new Vector2(520, 180), null, out GameObject wait);
        UiKit.Text(wait.Transform, "Text", "Please wait...", Vector2.Zero, new Vector2(480, 120), 40f);
        return panel;
    }
}
