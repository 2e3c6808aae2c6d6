namespace Groundwork.Content.Autoplay;

/// <summary>
/// The rule a random-input run of a level is judged by: a level is soft-locked when
/// <see cref="EndlessSeconds"/> of game time pass with neither a completed nor a failed level while the machine
/// or a load has been out of play for more than <see cref="OutOfPlaySeconds"/> — such a level can be neither won
/// nor lost any more, and nothing ends it.
/// </summary>
public sealed class SoftLockRule
{
    public const float OutOfPlaySeconds = 5f;
    public const float EndlessSeconds = 600f;

    private float sinceEnd, machineOut, loadOut;
    private bool wasOutTooLong;

    /// <summary>Whether the rule has been broken in this run.</summary>
    public bool Stuck { get; private set; }

    /// <summary>Notes one frame of <paramref name="dt"/> seconds.</summary>
    public void Observe(float dt, bool machineOutOfPlay, bool loadOutOfPlay, bool levelEnded)
    {
        if (levelEnded)
        {
            sinceEnd = 0f;
            wasOutTooLong = false;
            return;
        }
        sinceEnd += dt;
        machineOut = machineOutOfPlay ? machineOut + dt : 0f;
        loadOut = loadOutOfPlay ? loadOut + dt : 0f;
        if (machineOut > OutOfPlaySeconds || loadOut > OutOfPlaySeconds)
            wasOutTooLong = true;
        if (sinceEnd >= EndlessSeconds && wasOutTooLong)
            Stuck = true;
    }
}
