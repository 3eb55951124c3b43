using System.Collections.ObjectModel;

namespace Orvane;

public partial class PlayerController
{
    /// <summary>The key of the owned-outfits file.</summary>
    public const string OwnedSkinsKey = "OwnedSkins";

    /// <summary>A saved active outfit of this value shows none.</summary>
    public const int NoSkin = -1;

    /// <summary>The outfits; the list index is the outfit index.</summary>
    public List<Skin> skins = new();

    private Dictionary<int, bool> _skinSaveData = new();
    private ReadOnlyDictionary<int, bool>? _ownedView;
    private int _activeSkin;

    /// <summary>Loads the owned outfits and shows the saved one, recording it as owned again.</summary>
    private void InitSkins()
    {
        if (skins.Count == 0)
            return;
        LoadSkinData();
        _activeSkin = World.Prefs.GetInt(Constants.Prefs.ACTIVE_SKIN, 0);
        if (_activeSkin == NoSkin)
            return;
        // A saved outfit the game no longer has falls back to the first one rather than failing the start.
        if ((uint)_activeSkin >= (uint)skins.Count)
        {
            World.Log.Warning($"The saved outfit {_activeSkin} does not exist; outfit 0 is worn.");
            _activeSkin = 0;
        }

        ActivateSkin(_activeSkin, true);
    }

    /// <summary>Shows outfit <paramref name="skinNumber"/>; with <paramref name="hasSkin"/> it also becomes the saved, owned outfit.</summary>
    public void ActivateSkin(int skinNumber, bool hasSkin)
    {
        var skin = skins[skinNumber];
        CharacterAnimator = skin.animator;
        if (hasSkin)
        {
            // The saved outfit, its ownership and the money paid for it reach the disk in one commit.
            World.Prefs.SetInt(Constants.Prefs.ACTIVE_SKIN, skinNumber);
            _skinSaveData[skinNumber] = true;
            SaveSkinData();
        }

        for (var i = 0; i < skins.Count; i++)
        {
            var objects = skins[i].skinObjects;
            for (var k = 0; k < objects.Length; k++)
                objects[k].SetActive(i == skinNumber);
        }

        var old = (uint)_activeSkin < (uint)skins.Count ? skins[_activeSkin].animator : null;
        if (old != null && skin.animator != null && old != skin.animator)
            HandOverAnimator(old, skin.animator);
        _activeSkin = skinNumber;
    }

    /// <summary>Shows an outfit in the shop; answers whether the keeper owns it (an owned one becomes the saved outfit).</summary>
    public bool SkinPreview(int skinIndex)
    {
        var owned = _skinSaveData.GetValueOrDefault(skinIndex);
        ActivateSkin(skinIndex, owned);
        return owned;
    }

    /// <summary>Leaves the shop's preview wearing an owned outfit: the one shown if owned, else the saved one.</summary>
    public void SkinPreviewEnd()
    {
        var saved = World.Prefs.GetInt(Constants.Prefs.ACTIVE_SKIN, 0);
        if (_skinSaveData.GetValueOrDefault(_activeSkin))
            ActivateSkin(_activeSkin, true);
        else
            ActivateSkin(saved == NoSkin ? 0 : saved, true);
    }

    public int GetActiveSkinIndex() => _activeSkin;

    /// <summary>A read-only view of the owned map, outfit index to owned; not a copy.</summary>
    public IReadOnlyDictionary<int, bool> GetOwnedSkinData() => _ownedView ??= new ReadOnlyDictionary<int, bool>(_skinSaveData);

    /// <summary>
    /// Reads the owned-outfits file, one entry per outfit. A file with other keys than the outfits' (outfits added
    /// or removed) keeps what it says for the outfits there are and is written back; a missing file, or an
    /// unreadable one whose earlier generation cannot be read either, starts with outfit 0 owned.
    /// </summary>
    public void LoadSkinData()
    {
        var n = skins.Count;
        // Loaded whatever stands there: a directory in the file's place is a load error, kept aside like bad content.
        var loaded = DataHelper.LoadData<Dictionary<int, bool>>(OwnedSkinsKey);
        if (loaded != null && HasExactlyOutfitKeys(loaded, n))
        {
            SetSkinSaveData(loaded);
            return;
        }

        var map = new Dictionary<int, bool>(n);
        for (var i = 0; i < n; i++)
            map[i] = loaded != null ? loaded.GetValueOrDefault(i) : i == 0;
        SetSkinSaveData(map);
        SaveSkinData();
    }

    public void SaveSkinData() => DataHelper.SaveData(_skinSaveData, OwnedSkinsKey);

    private void SetSkinSaveData(Dictionary<int, bool> map)
    {
        _skinSaveData = map;
        _ownedView = null;
    }

    private static bool HasExactlyOutfitKeys(Dictionary<int, bool> map, int n)
    {
        if (map.Count != n)
            return false;
        for (var i = 0; i < n; i++)
        {
            if (!map.ContainsKey(i))
                return false;
        }

        return true;
    }

    // The new rig takes over the old one's parameters, state and place, so an outfit change never shows a jump.
    private static void HandOverAnimator(Animator from, Animator to)
    {
        var parameters = from.Parameters;
        for (var i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (!to.HasParameter(p.Name, p.Type))
                continue;
            switch (p.Type)
            {
                case AnimatorParameterType.Float:
                    to.SetFloat(p.Name, from.GetFloat(p.Name));
                    break;
                case AnimatorParameterType.Int:
                    to.SetInteger(p.Name, from.GetInteger(p.Name));
                    break;
                case AnimatorParameterType.Bool:
                    to.SetBool(p.Name, from.GetBool(p.Name));
                    break;
            }
        }

        var state = from.GetCurrentStateInfo(0).Name;
        if (!string.IsNullOrEmpty(state) && to.HasState(state))
            to.Play(state);
        var oldObject = from.GameObject;
        var oldTransform = from.Transform;
        oldObject.SetActive(false);
        to.Transform.SetParent(oldTransform.Parent, false);
        to.Transform.LocalPosition = oldTransform.LocalPosition;
        to.GameObject.SetActive(true);
    }
}
