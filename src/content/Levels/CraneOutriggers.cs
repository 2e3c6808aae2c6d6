using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// The truck crane's outriggers, put out and taken in with one button: the beams slide out to both sides, then
/// the legs come down onto their pads; taking them in runs the other way. Each beam slides along its own local
/// x, outward being the sign of its stowed offset from the chassis centre.
/// </summary>
public class CraneOutriggers : Behaviour
{
    public List<Transform?> beams = new();
    public float travel = 1.6f;
    public float drop = 0.3f;
    /// <summary>Seconds for the beams to run out, and again for the legs to come down.</summary>
    public float stageSeconds = 1.2f;

    // 0 stowed, 1 beams out, 2 legs down.
    private float stage;
    private bool wantOut;
    private readonly List<Vector3> beamRest = new();
    private readonly List<Vector3> legRest = new();
    private readonly List<Transform?> legs = new();
    private readonly List<float> side = new();

    /// <summary>Fully stowed and not moving.</summary>
    public bool IsIn => stage <= 0f && !wantOut;

    /// <summary>Standing on all four pads.</summary>
    public bool IsOut => stage >= 2f && wantOut;

    /// <summary>Put out, or on their way out.</summary>
    public bool WantOut => wantOut;

    protected override void Awake()
    {
        for (int i = 0; i < beams.Count; i++)
        {
            Transform? b = beams[i];
            Transform? leg = b?.Find("Leg");
            beamRest.Add(b?.LocalPosition ?? Vector3.Zero);
            legRest.Add(leg?.LocalPosition ?? Vector3.Zero);
            legs.Add(leg);
            side.Add(b != null && b.Parent != null && b.Parent.LocalPosition.X < 0f ? -1f : 1f);
        }
    }

    /// <summary>The outriggers button: out when in (or going in), in when out (or going out).</summary>
    public void btnOutriggers()
    {
        wantOut = !wantOut;
        Log.Write(wantOut ? "Outriggers out" : "Outriggers in");
    }

    protected override void FixedUpdate()
    {
        float target = wantOut ? 2f : 0f;
        if (stage == target)
            return;
        float step = Time.FixedDeltaTime / MathF.Max(stageSeconds, 0.01f);
        stage = wantOut ? MathF.Min(target, stage + step) : MathF.Max(target, stage - step);
        float slide = Math.Clamp(stage, 0f, 1f) * travel;
        float down = Math.Clamp(stage - 1f, 0f, 1f) * drop;
        for (int i = 0; i < beams.Count; i++)
        {
            Transform? b = beams[i];
            if (b == null)
                continue;
            b.LocalPosition = beamRest[i] + new Vector3(side[i] * slide, 0f, 0f);
            Transform? leg = legs[i];
            if (leg != null)
                leg.LocalPosition = legRest[i] - new Vector3(0f, down, 0f);
        }
    }
}
