using System.Collections;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// Counts flattened piles of its road segments and wins the level 3 s after the count first equals
/// <see cref="ChildToWin"/>. The count only rises, so a pile reported twice still passes the goal exactly once.
/// </summary>
public class GravelParent : Behaviour
{
    public int childNo;
    public int ChildToWin;
    public bool isLvlCmplt;
    public GameManager? _gamePlay;

    public void ChildInc()
    {
        childNo += 1;
        if (childNo == ChildToWin && !isLvlCmplt)
        {
            isLvlCmplt = true;
            StartCoroutine(Win());
        }
    }

    private IEnumerator Win()
    {
        yield return new WaitForSeconds(3f);
        _gamePlay?.LevelComplete();
    }
}
