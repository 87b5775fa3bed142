using System.Globalization;
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Meta;

/// <summary>
/// The upgrade shop of the home scene: three tabs of entries flipped with two arrows, the selected
/// entry's title, description, level and price, and a confirmation before a level is bought.
/// Each entry's key is "ShopItem" + the name of its picture. The entries' titles and descriptions
/// (DataString) are text keys, shown in the current language; a switch of language shows them again.
/// </summary>
public sealed class ShopPanel : Component
{
    public Node? ObjectTemplateInstanceItem;
    public Node? BuyPanel;
    /// <summary>One header per tab; exactly the current tab's is shown.</summary>
    public Node[] Characters = [];
    public Node? Container;
    public Sprite[] Data1 = [];
    public Sprite[] Data2 = [];
    public Sprite[] Data3 = [];
    public int[] Data1MaxLeve = [];
    public int[] Data2MaxLeve = [];
    public int[] Data3MaxLeve = [];
    public DataString[] Description1 = [];
    public DataString[] Description2 = [];
    public DataString[] Description3 = [];
    public Image? FillingBar;
    public Label? CountLevel;
    public Label? ValueBar;
    public Label? Name;
    public Label? Description;
    public Label? Level;
    public Label? PriceUI;
    public Label? DescriptionPrice;
    public GridLayout? GroupLayout;
    /// <summary>The glow behind the selected entry; it moves with the entry when the row scrolls.</summary>
    public Node? Highlight;
    public ShopPanel_LvUpIcon? SelectedItem;

    internal float CurrentCharacter;
    internal float[] Levels = [2000, 500, 500];
    internal float[] LevelsCurrent = [0, 0, 0];
    internal List<Node> Objects = [];

    private bool _shownOnce;
    private Action<string>? _updateText;
    private Action? _languageChanged;

    protected override void OnEnable()
    {
        _updateText ??= UpdateText;
        EventCenter1.Instance.AddEventListener(GameEvents.UpdateLevelText, _updateText);
        _languageChanged ??= OnLanguageChanged;
        Language.Changed += _languageChanged;
        if (_shownOnce) return;
        _shownOnce = true;
        ActiveCharacter(CurrentCharacter);
    }

    protected override void OnDisable()
    {
        if (_updateText is not null)
            EventCenter1.Instance.RemoveEventListener(GameEvents.UpdateLevelText, _updateText);
        if (_languageChanged is not null) Language.Changed -= _languageChanged;
    }

    // The labels bound to keys follow by themselves; the level label got its text through the event.
    private void OnLanguageChanged() => SelectedItem?.UpdateValues();

    /// <summary>The shop button: shows the shop when hidden, hides it when shown.</summary>
    public void Cmd_ButtonDown_OpenShopPanel() => Node.SetActive(!Node.ActiveSelf);

    /// <summary>An arrow button: flips by type tabs, wrapping around at both ends.</summary>
    public void Cmd_TypeChangeConfirm(int type)
    {
        CurrentCharacter += type;
        if (CurrentCharacter >= Characters.Length) CurrentCharacter = 0;
        else if (CurrentCharacter < 0) CurrentCharacter = Characters.Length - 1;
        ActiveCharacter(CurrentCharacter);
    }

    /// <summary>The buy button.</summary>
    public void Cmd_OpenSecondConfirm()
    {
        if (SelectedItem is null) return;
        var coins = SavedProgress.Get(SavedProgress.Coins);
        if (SelectedItem.IsMax)
            UI_Unlock.Instance?.Cmd_Button_Unlock2();
        else if (coins >= SelectedItem.Cashprice)
            BuyPanel?.SetActive(!BuyPanel.ActiveSelf);
        else
            UI_Unlock.Instance?.Cmd_Button_Unlock3();
    }

    /// <summary>
    /// The confirmation's confirm button: pays and raises the selected entry by one level. One
    /// confirmation buys one level: the purchase closes it, and a press with no confirmation open
    /// (a second tap before it closed) buys nothing.
    /// </summary>
    public void Cmd_LvConfirmUp()
    {
        if (SelectedItem is null || BuyPanel is not { ActiveSelf: true }) return;
        BuyPanel.SetActive(false);
        SavedProgress.AddCoins(-SelectedItem.Cashprice);
        QuestData_IconCreator.instance?.ShowCoins();
        SelectedItem.DoUpgrade();
        if (SelectedItem.IsMax) PriceUI?.Show(nameof(Strings.ShopPriceMax));
    }

    /// <summary>Listener of the level-text event: the panel's level label.</summary>
    public void UpdateText(string text)
    {
        Level?.ShowPlain(text);
    }

    /// <summary>
    /// Selects an entry: its texts on the panel, and the row scrolled so the entry stands in the middle
    /// as far as the row allows (see <see cref="RowPadding"/>); the highlight moves under it.
    /// </summary>
    public void ClickUprageItem(ShopPanel_LvUpIcon Item, string idData, DataString HolderInfo, int Cashprice)
    {
        Name?.Show(HolderInfo.Title);
        Description?.Show(HolderInfo.Description);
        Level?.Show(nameof(Strings.ShopLevel), SavedProgress.Get(idData));
        if (GroupLayout is not null)
        {
            var view = GroupLayout.Node.GetComponent<RectArea>()?.Size.X ?? 0;
            GroupLayout.PaddingLeft = RowPadding(Item.Index, Objects.Count, view, GroupLayout.CellSize.X);
            GroupLayout.Rebuild();
        }
        if (Highlight is not null && GroupLayout is not null)
        {
            var at = Item.Node.LocalPosition + GroupLayout.Node.LocalPosition;
            Highlight.LocalPosition = new Vector3(at.X, Highlight.LocalPosition.Y, Highlight.LocalPosition.Z);
        }
        if (Item.IsMax) PriceUI?.Show(nameof(Strings.ShopPriceMax));
        else PriceUI?.ShowPlain(Cashprice.ToString(CultureInfo.InvariantCulture));
        DescriptionPrice?.Show(nameof(Strings.ShopConfirm), Cashprice, new TextRef(HolderInfo.Title));
        SelectedItem = Item;
    }

    /// <summary>
    /// The row's left padding with entry <paramref name="index"/> of <paramref name="count"/> selected,
    /// in a window <paramref name="view"/> wide of cells <paramref name="cell"/> wide. The selected entry
    /// stands in the middle while the row still covers the whole window; near either end the row stops
    /// at its first or last card, so the window never shows empty room before the first card or after
    /// the last. A row shorter than the window stands still in its middle.
    /// </summary>
    public static int RowPadding(int index, int count, float view, float cell)
    {
        var row = count * cell;
        if (row <= view) return (int)MathF.Round((view - row) / 2);
        var centred = view / 2 - cell / 2 - index * cell;
        return (int)MathF.Round(Math.Clamp(centred, view - row, 0));
    }

    private void ActiveCharacter(float Index)
    {
        var t = (int)Index;
        foreach (var header in Characters) header.SetActive(false);
        if (t >= 0 && t < Characters.Length) Characters[t].SetActive(true);

        foreach (var entry in Objects)
        {
            // Out of the row's layout at once; gone at the end of the frame.
            entry.SetActive(false);
            Node.Destroy(entry);
        }
        Objects.Clear();

        var (pictures, maxLevels, descriptions) = Index switch
        {
            0 => (Data1, Data1MaxLeve, Description1),
            1 => (Data2, Data2MaxLeve, Description2),
            _ => (Data3, Data3MaxLeve, Description3),
        };

        if (ObjectTemplateInstanceItem is not null)
        {
            for (var i = 0; i < pictures.Length; i++)
            {
                var clone = Node.Clone(ObjectTemplateInstanceItem, Container);
                if (clone.ChildCount > 0 && clone.GetChild(0).GetComponent<Image>() is { } picture)
                    picture.Sprite = pictures[i];
                clone.GetComponent<ShopPanel_LvUpIcon>()?.Inisilize(this, SavedProgress.ShopItem(pictures[i].Name), i,
                    descriptions[i], descriptions[i].ValueStart, maxLevels[i]);
                Objects.Add(clone);
            }
        }

        var progress = SavedProgress.Get(SavedProgress.TabProgress(t));
        var target = t >= 0 && t < Levels.Length ? Levels[t] : Levels[^1];
        var current = t >= 0 && t < LevelsCurrent.Length ? LevelsCurrent[t] : LevelsCurrent[^1];
        if (FillingBar is not null) FillingBar.FillAmount = progress / target;
        CountLevel?.Show(nameof(Strings.ShopLevel), current);
        if (ValueBar is not null)
            ValueBar.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, target);

        if (Objects.Count > 0) Objects[0].GetComponent<ShopPanel_LvUpIcon>()?.Cmd_ButtonDown_LvUp();
    }
}
