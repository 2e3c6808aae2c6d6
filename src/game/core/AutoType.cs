using System.Collections;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>A typewriter started by a call: one character, one frame and one pause at a time.</summary>
public class AutoType : Behaviour
{
    public float letterPause = 0.2f;
    public string? message;

    public void typeText(Label txt, string messg)
    {
        message = messg;
        txt.Text = "";
        StartCoroutine(TypeText(txt));
    }

    private IEnumerator TypeText(Label txt)
    {
        string text = message ?? "";
        foreach (char letter in text)
        {
            txt.Text += letter;
            yield return null;
            yield return new WaitForSeconds(letterPause);
        }
    }
}
