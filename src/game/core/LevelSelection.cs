/*
 * Start walks the buttons once and opens or locks each from the stored LevelUnlock. A choice is
 * written to Preferences before the loading scene is requested, which is how the gameplay scene
 * learns the level. Click sounds are borrowed from the main menu object.
 */
using Groundwork.Game.Ads;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>The level panel: locks the levels above the highest unlocked one; an open level leads into play.</summary>
public class LevelSelection : Behaviour
{
    public GameObject? pleaseWait;
    public GameObject? mainMenu;
    public GameObject? levelSelection;
    public List<Button?> levels = new();
    public Texture? lockSprite;
    public bool multipleLocks;
    public List<Texture?> multipleLockSprite = new();

    protected override void Start()
    {
        ZentrikSdk.Instance?.ShowBanner();
        Time.TimeScale = 1f;
        pleaseWait?.SetActive(false);
        for (int i = 0; i < levels.Count; i++)
        {
            // A stored value below 1 would lock every level; level 1 is always open.
            int unlocked = Math.Max(1, Preferences.Instance.LevelUnlock);
            Button? button = levels[i];
            if (button == null)
                continue;
            Transform? lockChild = button.Transform.Find("lock");
            // The index starts at zero: with LevelUnlock 3, buttons 0 to 2 open and button 3 is
            // the first locked.
            if (i > unlocked - 1)
            {
                button.Enabled = false;
                Image? lockImage = lockChild?.GameObject.GetComponent<Image>();
                // With multipleLocks each level has its own picture by index; a list that is too
                // short falls back to lockSprite.
                if (lockImage != null)
                    lockImage.Sprite = multipleLocks ? (i < multipleLockSprite.Count ? multipleLockSprite[i] : lockSprite) : lockSprite;
            }
            else
            {
                button.Enabled = true;
                lockChild?.GameObject.SetActive(false);
            }
        }
    }

    public void PlaySound() => Objects.FindFirst<MainMenuUI>(true)?.PlaySound();

    public void btn_back()
    {
        PlaySound();
        mainMenu?.SetActive(true);
        levelSelection?.SetActive(false);
    }

    /// <summary>
    /// levelNum counts from one and is stored unchecked; GameManager clamps it when the level is
    /// set up.
    /// </summary>
    public void btnSelectLevel(int levelNum)
    {
        PlaySound();
        pleaseWait?.SetActive(true);
        Preferences.Instance.Level = levelNum;
        Engine.Current.Scenes.LoadScene("LoadingScene");
    }
}
