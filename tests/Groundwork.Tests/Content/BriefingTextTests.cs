using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Content;

/// <summary>Every level's briefing fits its box above the START and SHOW ME buttons, at a size that can be read.</summary>
public class BriefingTextTests
{
    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void The_briefing_fits_above_its_buttons(int level)
    {
        using HeadlessHost host = GameTestKit.PlayScene(level);
        Label text = Objects.FindFirst<MissionUI>(true)!.txtMission!;
        Assert.DoesNotContain("Level " + level, text.Text);
        Vector2 box = text.GetComponent<RectTransform>()!.Size;
        float size = text.FontSizeFor(box);
        float height = UiTextMetrics.Wrap(text.Text, box.X, size, text.Wrap).Count * UiTextMetrics.LineHeight(size);
        Assert.True(height <= box.Y, $"{height:0} px of text in a {box.Y:0} px box at size {size}");
    }
}
