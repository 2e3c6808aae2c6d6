using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// A tower crane run by two sliders whose rest is 0.5: one slews the jib (no limit), the other runs the trolley
/// along local z. The slider only picks the direction; speed does not depend on how far it is pushed.
/// </summary>
public class CraneControll : Behaviour
{
    private const float TrolleyInner = 3f;
    private const float TrolleyOuterOut = 55f;
    private const float TrolleyOuterIn = 56f;

    public GameObject? rotateArm;
    public GameObject? extenderArm;
    public float speedRote = 5f;
    public float speedMove = 5f;
    public Slider? rotateSlider;
    public Slider? extendSlider;

    /// <summary>Both sliders back to rest, which stops the crane.</summary>
    public void Reset()
    {
        if (rotateSlider != null)
            rotateSlider.Value = 0.5f;
        if (extendSlider != null)
            extendSlider.Value = 0.5f;
    }

    protected override void Update()
    {
        float d = Time.SmoothDeltaTime;
        if (extenderArm != null && extendSlider != null)
        {
            Transform t = extenderArm.Transform;
            var p = t.LocalPosition;
            float extend = extendSlider.Value;
            if (extend > 0.5f && p.Z >= TrolleyInner && p.Z <= TrolleyOuterOut)
            {
                p.Z += speedMove * d;
                t.LocalPosition = p;
            }
            else if (extend < 0.5f && p.Z >= TrolleyInner && p.Z <= TrolleyOuterIn)
            {
                // Stopping at the inner end rather than one step past it keeps the trolley inside the band that
                // lets it run out again.
                p.Z = MathF.Max(TrolleyInner, p.Z - speedMove * d);
                t.LocalPosition = p;
            }
        }

        if (rotateArm != null && rotateSlider != null)
        {
            Transform t = rotateArm.Transform;
            var e = t.LocalEulerAngles;
            float rotate = rotateSlider.Value;
            if (rotate > 0.5f)
            {
                e.Y -= speedRote * d;
                t.LocalEulerAngles = e;
            }
            else if (rotate < 0.5f)
            {
                e.Y += speedRote * d;
                t.LocalEulerAngles = e;
            }
        }
    }
}
