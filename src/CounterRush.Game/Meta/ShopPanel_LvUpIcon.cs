using System.Globalization;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Meta;

/// <summary>One entry in the shop's row: its key, price, maximum level and the labels of its level and price.</summary>
public sealed class ShopPanel_LvUpIcon : Component
{
    /// <summary>"ShopItem" + the picture's name.</summary>
    public string dataName = "";
    public ShopPanel? panelShop;
    public int Index;
    public int Cashprice;
    public DataString? MapString;
    public bool IsMax;
    public int MaxLevel;
    public Label? Level;
    public Label? Value;

    public void Inisilize(ShopPanel panel, string nameData, int IndexArray, DataString maped, int Price, int MaxLevel)
    {
        panelShop = panel;
        dataName = nameData;
        Index = IndexArray;
        MapString = maped;
        Cashprice = Price;
        this.MaxLevel = MaxLevel;
        UpdateValues();
    }

    /// <summary>The entry's press: selects it.</summary>
    public void Cmd_ButtonDown_LvUp()
    {
        Log.Info("Shop entry selected: " + dataName);
        panelShop?.ClickUprageItem(this, dataName, MapString ?? new DataString(), Cashprice);
        UpdateValues();
    }

    /// <summary>Raises the stored level by one while below the maximum; the first purchase goes
    /// straight to the entry's first level that changes something.</summary>
    public void DoUpgrade()
    {
        var level = SavedProgress.Get(dataName);
        Log.Info("Shop upgrade: " + dataName);
        if (level >= MaxLevel) return;
        var first = Math.Min(MapString?.FirstLevel ?? 1, MaxLevel);
        SavedProgress.Set(dataName, Math.Max(level + 1, first));
        UpdateValues();
    }

    public void UpdateValues()
    {
        var level = SavedProgress.Get(dataName);
        IsMax = level >= MaxLevel;
        var key = IsMax ? nameof(Strings.ShopLevelMax) : nameof(Strings.ShopLevel);
        Level?.Show(key, level);
        EventCenter1.Instance.TriggerEventListener(GameEvents.UpdateLevelText, Language.Format(key, level));
        Value?.ShowPlain(Cashprice.ToString(CultureInfo.InvariantCulture));
    }
}
