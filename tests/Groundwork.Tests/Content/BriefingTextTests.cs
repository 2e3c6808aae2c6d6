using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Content;

/// <summary>Every level's briefing fits its box above the START and SHOW ME buttons, at a size that can be read.</summary>
public class BriefingTextTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelBuilders.All.Count; level++)
            data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_briefing_fits_above_its_buttons(int level)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        Preferences.Instance.LevelUnlock = level;
        Preferences.Instance.Level = level;
        host.Engine.Scenes.LoadScene(GameplayScene.Name);
        host.Frames(3);
        Label text = Objects.FindFirst<MissionUI>(true)!.txtMission!;
        Assert.DoesNotContain("Level " + level, text.Text);
        Vector2 box = text.GetComponent<RectTransform>()!.Size;
        float size = text.FontSizeFor(box);
        float height = UiTextMetrics.Wrap(text.Text, box.X, size, text.Wrap).Count * UiTextMetrics.LineHeight(size);
        Assert.True(height <= box.Y, $"{height:0} px of text in a {box.Y:0} px box at size {size}");
    }
}
