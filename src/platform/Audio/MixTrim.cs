namespace Groundwork.Platform;

/// <summary>
/// While its object is on, every sound is heard <see cref="Decibels"/> louder (or quieter): a level's place in the
/// mix, so one level's machines do not roar over another's. Off again, the mix is as made.
/// </summary>
public sealed class MixTrim : Behaviour
{
    private float decibels;

    public float Decibels
    {
        get => decibels;
        set
        {
            float before = Gain;
            decibels = float.IsNaN(value) ? 0f : value;
            if (IsActiveAndEnabled && Engine.Current.Audio.Trim == before)
                Engine.Current.Audio.Trim = Gain;
        }
    }

    public float Gain => MathF.Pow(10f, Decibels / 20f);

    protected override void OnEnable() => Engine.Current.Audio.Trim = Gain;

    protected override void OnDisable()
    {
        if (Engine.Current.Audio.Trim == Gain)
            Engine.Current.Audio.Trim = 1f;
    }
}
