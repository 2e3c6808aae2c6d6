using System.Collections;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Types the captions of the stone-delivery opening into one label with a typewriter, each at its moment of
/// game time after the level starts, and the driving hint once the truck is the player's.
/// </summary>
public class Level1Subtitles : Behaviour
{
    public AutoType? typer;
    public Label? line;
    public VehicleController? truck;

    /// <summary>Seconds of game time after the start at which each caption begins.</summary>
    public float[] at = { 0.3f, 7.6f, 21.5f };
    public string[] captions =
    {
        "The quarry road has broken up. A load of stones is waiting in the yard...",
        "The site foreman pulls up beside the stone truck.",
        // The foreman's own words take over from here.
        "",
    };
    public string driveHint = "Follow the arrows to the unloading bay.";
    public float hintSeconds = 8f;

    protected override void Start() => StartCoroutine(Play());

    private IEnumerator Play()
    {
        float now = 0f;
        for (int i = 0; i < at.Length && i < captions.Length; i++)
        {
            if (at[i] > now)
                yield return new WaitForSeconds(at[i] - now);
            now = Math.Max(now, at[i]);
            Type(captions[i]);
        }
        VehicleController? v = truck;
        yield return new WaitUntil(() => v == null || v.PlayerControl);
        Type(driveHint);
        yield return new WaitForSeconds(hintSeconds);
        if (line != null)
            line.Text = "";
    }

    private void Type(string text)
    {
        if (typer == null || line == null)
            return;
        // A caption replaces the one before it: the earlier one stops typing instead of running on into the new one.
        typer.StopAllCoroutines();
        typer.typeText(line, text);
    }
}
