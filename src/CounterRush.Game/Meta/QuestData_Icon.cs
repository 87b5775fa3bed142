using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Meta;

/// <summary>One level button of the level select: open or locked look, title and best stars.</summary>
public sealed class QuestData_Icon : Component
{
    /// <summary>The picture while the level is open.</summary>
    public Sprite? SmileIcon;
    /// <summary>The picture while the level is locked.</summary>
    public Sprite? NormalIcon;
    public Image? IconImage;
    /// <summary>Star images, hidden in the template.</summary>
    public Image[] StarsObjects = [];
    public Label? LevelIndex;
    /// <summary>How the token answers a press while the level is locked (a shake and a soft "no").</summary>
    public ITapRefusalView? Refusal;

    internal int IndexLevel;
    internal int TotalSeconds;
    internal bool OpenItem = true;

    /// <summary>Whether the level is open (its token can be chosen).</summary>
    public bool IsOpen => OpenItem;

    public void Inisilize(bool IsOpen, int IDLevel)
    {
        IndexLevel = IDLevel;
        TotalSeconds = SavedProgress.SecondsFor(IDLevel);
        OpenItem = IsOpen;
        LevelIndex?.Show(nameof(Strings.LevelTitle), IDLevel);
        if (IconImage is not null) IconImage.Sprite = IsOpen ? SmileIcon : NormalIcon;
        var stars = SavedProgress.Get(SavedProgress.LevelStars(IDLevel));
        for (var i = 0; i < stars && i < StarsObjects.Length; i++) StarsObjects[i].Node.SetActive(true);
    }

    /// <summary>The button's press: an open level opens its panel; a locked one shakes and says which
    /// level opens the way; none does anything once the level scene is on its way (the choice it would
    /// store is no longer the one played).</summary>
    public void Cmd_ButtonDown_SelectQuest()
    {
        if (SceneChange.Pending) return;
        if (!OpenItem)
        {
            Refusal?.ShowRefusal();
            UI_Unlock.Instance?.ShowLockedLevel(SavedProgress.NextOpenLevel());
            return;
        }
        var stars = SavedProgress.Get(SavedProgress.LevelStars(IndexLevel));
        QuestData_IconCreator.instance?.ClickOnItem(IndexLevel, stars, TotalSeconds);
    }
}
