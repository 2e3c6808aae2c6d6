using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>
/// The player's progress record: a write-through cache over eight keys of the persistent store. Every write
/// saves the whole record and flushes the store.
/// </summary>
public sealed class Preferences
{
    private static readonly EngineLocal<Preferences?> ofEngine = new();

    private int _level = 1;
    private int _levelUnlock = 1;
    private int _score;
    private int _rateUs = 1;
    private int _SwordSelected = 1;
    private int _Sword1Unlock;
    private int _Sword2Unlock;
    private int _control = 1;

    private Preferences() { }

    public static Preferences Instance
    {
        get
        {
            // The record belongs to one engine's store; a new engine (a new run) reads its own store afresh.
            Preferences? p = ofEngine.Value;
            if (p == null)
            {
                p = new Preferences();
                p.Load();
                ofEngine.Value = p;
            }
            return p;
        }
    }

    public int Level { get => _level; set { _level = value; Save(); } }
    public int LevelUnlock { get => _levelUnlock; set { _levelUnlock = value; Save(); } }
    public int Score { get => _score; set { _score = value; Save(); } }
    public int RateUs { get => _rateUs; set { _rateUs = value; Save(); } }
    public int Control { get => _control; set { _control = value; Save(); } }
    public int SwordSelected { get => _SwordSelected; set { _SwordSelected = value; Save(); } }
    public int Sword1Unlock { get => _Sword1Unlock; set { _Sword1Unlock = value; Save(); } }
    public int Sword2Unlock { get => _Sword2Unlock; set { _Sword2Unlock = value; Save(); } }

    public void Load()
    {
        KeyValueStore s = Engine.Current.Store;
        _level = s.GetInt("level", 1);
        _levelUnlock = s.GetInt("levelUnlock", 1);
        _score = s.GetInt("score", 0);
        _rateUs = s.GetInt("rateUs", 1);
        _control = s.GetInt("control", 1);
        _SwordSelected = s.GetInt("swordSelected", 1);
        _Sword1Unlock = s.GetInt("sword1Unlock", 0);
        _Sword2Unlock = s.GetInt("sword2Unlock", 0);
    }

    public void Save()
    {
        KeyValueStore s = Engine.Current.Store;
        s.SetInt("level", _level);
        s.SetInt("levelUnlock", _levelUnlock);
        s.SetInt("score", _score);
        s.SetInt("rateUs", _rateUs);
        s.SetInt("control", _control);
        s.SetInt("swordSelected", _SwordSelected);
        s.SetInt("sword1Unlock", _Sword1Unlock);
        s.SetInt("sword2Unlock", _Sword2Unlock);
        s.Flush();
    }

    /// <summary>Deletes every key of the application's store, not only this record's, then reloads.</summary>
    public void Reset()
    {
        KeyValueStore s = Engine.Current.Store;
        s.DeleteAll();
        s.Flush();
        Load();
    }
}
