using System.Collections;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>When the levelling machine ("Buld") arrives the posed person is replaced in place by the animated one for 6 s.</summary>
public class animationl1builder : Behaviour
{
    public GameObject? Person_1;
    public GameObject? Person_2;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Buld"))
            return;
        if (Person_1 != null && Person_2 != null)
        {
            Person_2.Transform.Position = Person_1.Transform.Position;
            Person_2.Transform.Rotation = Person_1.Transform.Rotation;
        }
        Person_1?.SetActive(false);
        Person_2?.SetActive(true);
        StartCoroutine(Animate());
    }

    private IEnumerator Animate()
    {
        yield return new WaitForSeconds(5f);
        yield return new WaitForSeconds(1f);
        Person_2?.SetActive(false);
    }
}
