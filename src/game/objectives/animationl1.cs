using System.Collections;
using System.Globalization;
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// When the "Horse" arrives the posed character is replaced in place by its animated twin; 5 s later the talk
/// panel closes and the closing character appears.
/// </summary>
public class animationl1 : Behaviour
{
    public GameObject? talking;
    public GameObject? talking1;
    public GameObject? talking2;
    public GameObject? canvas;

    private bool arrived;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Horse"))
            Arrive();
    }

    /// <summary>
    /// The "Horse" has arrived: the talk begins. It happens once a visit: a cart put straight onto its last point
    /// (a skipped opening) is met by the trigger again and must not start the talk over.
    /// </summary>
    public void Arrive()
    {
        if (arrived)
            return;
        arrived = true;
        if (talking != null && talking1 != null)
        {
            talking1.Transform.Position = talking.Transform.Position;
            talking1.Transform.Rotation = talking.Transform.Rotation;
            Log.Write(Format(talking.Transform.Position));
            Log.Write(Format(talking1.Transform.Position));
            Log.Write(Format(talking1.Transform.Position));
        }
        talking?.SetActive(false);
        talking1?.SetActive(true);
        StartCoroutine(EndTalk());
    }

    private IEnumerator EndTalk()
    {
        yield return new WaitForSeconds(5f);
        canvas?.SetActive(false);
        talking2?.SetActive(true);
    }

    private static string Format(Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})");
}
