using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Ads;

namespace Game.Frontend;

/// <summary>
/// The main menu: the coin balance, the accessory slots of the character on show, the texture
/// swaps of the character's materials, the store links, the button sounds and quitting.
/// Slots 0 and 1 are always free; slots 2, 3 and 4 (the cap, the glasses and the bag, which the
/// gameplay scene dresses from the same keys "Item2" to "Item4") stay locked until the player
/// watches a rewarded ad for them. Each slot button's child 0 is its highlight, child 1 its lock.
///
/// Hooks: started - becomes <see cref="Ins"/>, shows the balance and the unlocked slots.
/// </summary>
public sealed class ManiMenuHandler : Component
{
    /// <summary>The first slot that must be unlocked by a rewarded ad.</summary>
    public const int FirstLockedSlot = 2;

    /// <summary>The slots whose lock the menu shows from the settings: the cap, the glasses and the bag.</summary>
    public const int LastLockedSlot = 4;

    public const string DollarKey = "Dollar";
    public const string ItemKeyPrefix = "Item";
    public const int FreeCashBalance = 100;

    /// <summary>The menu of the running scene; the last to start. Test it with Exists(): it outlives its scene.</summary>
    public static ManiMenuHandler? Ins;

    /// <summary>The button sounds, played by <see cref="PlayClick"/>.</summary>
    public AudioClip[] audio = [];
    public AudioSource? audiosource;

    /// <summary>The coin balance, as a plain whole number.</summary>
    public UiText? DollarText;

    /// <summary>The accessory slot buttons, by slot number.</summary>
    public SceneObject[] Inventories = [];

    /// <summary>One marker per slot, shown for the selected slot.</summary>
    public SceneObject[] MiniBar = [];

    /// <summary>One item per slot on the menu character.</summary>
    public SceneObject[] PlayerItems = [];

    // The character's materials, shared by its renderers, and the textures each can take.
    public Material? PlayerMaterial;
    public Material? CapMaterial;
    public Material? GlassesMaterial;
    public Material? BagMaterial;
    public string[] PlayerTextures = [];
    public string[] capTexture = [];
    public string[] GlassesTexture = [];
    public string[] BagTextures = [];

    /// <summary>The slot last asked for; <see cref="UnlockItem"/> unlocks it.</summary>
    public int Constant;

    /// <summary>The game's store page, opened by <see cref="Rate"/>.</summary>
    public string? RateLink;

    /// <summary>The maker's page of its other games, opened by <see cref="More"/>.</summary>
    public string? MoreLink;

    protected override void OnStarted()
    {
        Ins = this;
        UpdateDollar();
        Check_Item_Status();
    }

    /// <summary>Hides the lock of each of the slots 2 to 4 that has been unlocked.</summary>
    public void Check_Item_Status()
    {
        for (int slot = FirstLockedSlot; slot <= LastLockedSlot; slot++)
        {
            if (Runtime.Settings.GetInt(ItemKey(slot)) != 1) continue;
            if (SlotPart(slot, 1, "lock") is { } lockIcon) lockIcon.SetActive(false);
        }
    }

    public void UpdateDollar()
    {
        if (DollarText != null) DollarText.Text = Runtime.Settings.GetInt(DollarKey).ToString(CultureInfo.InvariantCulture);
        else Log.Warning("ManiMenuHandler: there is no coin text to show the balance in.");
    }

    public void Rate() => Runtime.App.OpenLink(RateLink);

    public void More() => Runtime.App.OpenLink(MoreLink);

    public void Setting()
    {
    }

    public void Play()
    {
    }

    public void ShowRewarded()
    {
    }

    public void Exit() => Runtime.App.Quit();

    /// <summary>Plays button sound <paramref name="_value"/> over whatever is playing.</summary>
    public void PlayClick(int _value)
    {
        if (!InRange(_value, audio.Length, "PlayClick", "sound")) return;
        if (audiosource.Exists()) audiosource!.PlayOneShot(audio[_value]);
        else Log.Warning("ManiMenuHandler: there is no audio source for the button sounds.");
    }

    /// <summary>Sets the balance to 100 coins (whatever it was) and shows it.</summary>
    public void FreeCash()
    {
        Runtime.Settings.SetInt(DollarKey, FreeCashBalance);
        UpdateDollar();
    }

    /// <summary>
    /// The slot button: a free or unlocked slot is selected (its highlight, bar and item shown, the
    /// other highlights and bars hidden; items picked earlier stay on); a locked one asks for a
    /// rewarded ad that unlocks it.
    /// </summary>
    public void Item(int _num)
    {
        if (!InRange(_num, Inventories.Length, "Item", "slot")) return;
        Constant = _num;
        if (Runtime.Settings.GetInt(ItemKey(_num)) != 1 && _num >= FirstLockedSlot)
        {
            var rewards = RewardedVideoAdz.Ins;
            if (!rewards.Exists()) return;
            rewards!.rewardType = RewardedVideoAdz.ItemReward;
            rewards.ShowRewardVideoOfTruck();
            return;
        }

        for (int i = 0; i < Inventories.Length; i++)
        {
            SlotPart(i, 0, "highlight")?.SetActive(false);
            Marker(i)?.SetActive(false);
        }
        SlotPart(_num, 0, "highlight")?.SetActive(true);
        Marker(_num)?.SetActive(true);
        if (_num < PlayerItems.Length && PlayerItems[_num].Exists()) PlayerItems[_num].SetActive(true);
        else Log.Warning($"ManiMenuHandler: slot {_num} has no item on the character.");
    }

    /// <summary>The reward of the "Item" ad: unlocks the slot last asked for and selects it.</summary>
    public void UnlockItem()
    {
        if (!InRange(Constant, Inventories.Length, "UnlockItem", "slot")) return;
        Runtime.Settings.SetInt(ItemKey(Constant), 1);
        SlotPart(Constant, 1, "lock")?.SetActive(false);
        Item(Constant);
    }

    public void ChnagePentshit(int _numvle) => Swap(PlayerMaterial, PlayerTextures, _numvle, nameof(ChnagePentshit));

    public void ChangeCap(int _numvle) => Swap(CapMaterial, capTexture, _numvle, nameof(ChangeCap));

    public void ChangeGlasses(int _numvle) => Swap(GlassesMaterial, GlassesTexture, _numvle, nameof(ChangeGlasses));

    public void ChangeBag(int _numvle) => Swap(BagMaterial, BagTextures, _numvle, nameof(ChangeBag));

    public static string ItemKey(int slot) => ItemKeyPrefix + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>Gives the shared material its texture <paramref name="choice"/>; nothing is stored.</summary>
    private void Swap(Material? material, string[] textures, int choice, string what)
    {
        if (!InRange(choice, textures.Length, what, "texture")) return;
        if (material == null)
        {
            Log.Warning($"{what}: there is no material to change.");
            return;
        }
        material.TexturePath = textures[choice];
    }

    /// <summary>Child <paramref name="child"/> of slot button <paramref name="slot"/>, or null (logged) when the scene lacks it.</summary>
    private SceneObject? SlotPart(int slot, int child, string what)
    {
        var button = slot < Inventories.Length ? Inventories[slot] : null;
        if (button.Exists() && child < button!.ChildCount) return button.GetChild(child);
        Log.Warning($"ManiMenuHandler: slot {slot} has no {what} (child {child}).");
        return null;
    }

    private SceneObject? Marker(int slot)
    {
        if (slot < MiniBar.Length && MiniBar[slot].Exists()) return MiniBar[slot];
        Log.Warning($"ManiMenuHandler: slot {slot} has no bar.");
        return null;
    }

    /// <summary>Whether a number from a button is a valid index; otherwise the press is ignored with a log line.</summary>
    private bool InRange(int value, int count, string what, string noun)
    {
        if ((uint)value < (uint)count) return true;
        Log.Warning($"{what}({value.ToString(CultureInfo.InvariantCulture)}): there is no {noun} {value.ToString(CultureInfo.InvariantCulture)} ({count.ToString(CultureInfo.InvariantCulture)} in the menu); the press is ignored.");
        return false;
    }
}
