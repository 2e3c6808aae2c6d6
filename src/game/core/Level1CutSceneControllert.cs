/*
 * Start hides the live surroundings, the play camera and the stones, then a coroutine shows the
 * cutscene set for 20 s of game time and swaps the surroundings and camera back in.
 */
using System.Collections;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>The 20 s opening of a level: the animated set instead of the live surroundings, then play.</summary>
public class Level1CutSceneControllert : Behaviour
{
    public GameObject? Camera;
    public GameObject? Stones;
    public GameObject? AnimationCamera;
    public GameObject? Environmentlive;
    public GameObject? BrokenPatches;
    public GameObject? Cutscene2;
    public GameObject? cutscenetext;
    public GameObject? level;

    protected override void Start()
    {
        Environmentlive?.SetActive(false);
        Camera?.SetActive(false);
        Stones?.SetActive(false);
        StartCoroutine(CompleteCutScene());
    }

    public IEnumerator CompleteCutScene()
    {
        AnimationCamera?.SetActive(false);
        Cutscene2?.SetActive(true);
        cutscenetext?.SetActive(false);
        BrokenPatches?.SetActive(true);
        yield return new WaitForSeconds(20f);
        // The level's audio source is enabled only after the wait, so its sound belongs to play
        // and not to the opening; a level without one is passed over.
        AudioSource? audio = level?.GetComponent<AudioSource>();
        if (audio != null)
            audio.Enabled = true;
        Cutscene2?.SetActive(false);
        BrokenPatches?.SetActive(false);
        Environmentlive?.SetActive(true);
        Camera?.SetActive(true);
    }
}
