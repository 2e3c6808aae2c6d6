namespace Groundwork.Content.Ui;

/// <summary>Key marks that several levels' hints share (filled from the key table when shown, see <see cref="KeyText"/>).</summary>
public static class HintKeys
{
    /// <summary>"W to drive, A/D to steer".</summary>
    public static readonly string Drive = $"{KeyText.Axis(GameKeys.Throttle, true)} to drive, {KeyText.Pair(GameKeys.Steer)} to steer";

    /// <summary>"W, A/D", where the hint has little room.</summary>
    public static readonly string DriveShort = $"{KeyText.Axis(GameKeys.Throttle, true)}, {KeyText.Pair(GameKeys.Steer)}";
}
