using System.Text.Json.Serialization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;

namespace Tangleleap.Menus;

/// <summary>One boost item of the shop: what it is, its coin price and the videos that give it (0: not offered that way).</summary>
public sealed class ShopBoostOffer
{
    [JsonRequired]
    public TypeBoost type { get; init; }
    [JsonRequired]
    public int numberCoin { get; init; }
    [JsonRequired]
    public int numberVideo { get; init; }
}

/// <summary>One weapon: its name, price, videos and the picture its bullets fly with.</summary>
public sealed class ShopWeaponOffer
{
    [JsonRequired]
    public string name { get; init; } = "";
    [JsonRequired]
    public int numberCoin { get; init; }
    [JsonRequired]
    public int numberVideo { get; init; }
    /// <summary>The sprite of this weapon's bullet.</summary>
    [JsonRequired]
    public string bulletSprite { get; init; } = "";
}

/// <summary>The price and videos of one character; its looks and name are the skin of the same index.</summary>
public sealed class ShopCharacterOffer
{
    [JsonRequired]
    public int numberCoin { get; init; }
    [JsonRequired]
    public int numberVideo { get; init; }
}

/// <summary>
/// The shop's lists, read from "Data/shop.json": the boost items, the weapons and the characters, each list in the
/// order of its panel (a weapon's or character's id is its place in the list, so the order fixes the stored keys).
/// </summary>
public sealed class ShopData : IValidatedData
{
    public const string FileName = "shop.json";

    /// <summary>The most weapons the list may hold.</summary>
    public const int MaxWeapons = 50;

    /// <summary>The highest price or video count accepted.</summary>
    public const int MaxPrice = 1_000_000, MaxVideos = 100;

    [JsonRequired]
    public List<ShopBoostOffer> items { get; init; } = new();
    [JsonRequired]
    public List<ShopWeaponOffer> weapons { get; init; } = new();
    [JsonRequired]
    public List<ShopCharacterOffer> characters { get; init; } = new();

    public void Validate(DataErrors errors)
    {
        var seen = new HashSet<TypeBoost>();
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            errors.Check(Enum.IsDefined(it.type), $"items[{i}].type", $"{(int)it.type} is no boost item");
            errors.Check(seen.Add(it.type), $"items[{i}].type", $"{it.type} is listed twice");
            CheckOffer(errors, $"items[{i}]", it.numberCoin, it.numberVideo, free: false);
        }
        foreach (var t in Enum.GetValues<TypeBoost>())
            errors.Check(seen.Contains(t), "items", $"{t} is missing");

        errors.Check(weapons.Count > 0, "weapons", "at least one weapon is needed");
        errors.Check(weapons.Count <= MaxWeapons, "weapons", $"{weapons.Count} weapons; at most {MaxWeapons}");
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            errors.Check(!string.IsNullOrWhiteSpace(w.name), $"weapons[{i}].name", "a name is needed");
            errors.Check(string.IsNullOrWhiteSpace(w.name) || names.Add(w.name.Trim()), $"weapons[{i}].name", $"the name \"{w.name}\" is used twice");
            errors.Check(!string.IsNullOrWhiteSpace(w.bulletSprite), $"weapons[{i}].bulletSprite", "a sprite name is needed");
            CheckOffer(errors, $"weapons[{i}]", w.numberCoin, w.numberVideo, free: i == 0);
        }

        errors.Check(characters.Count > 0, "characters", "at least one character is needed");
        errors.Check(characters.Count <= Player.CharacterSkinManager.MaxSkins, "characters",
            $"{characters.Count} characters; at most {Player.CharacterSkinManager.MaxSkins}");
        for (int i = 0; i < characters.Count; i++)
            CheckOffer(errors, $"characters[{i}]", characters[i].numberCoin, characters[i].numberVideo, free: i == 0);
    }

    // Prices and video counts are 0 (not offered that way) to their maximum; an item that is neither free (the first
    // weapon and character are owned from the start) nor offered in either way could never be had.
    private static void CheckOffer(DataErrors errors, string at, int coin, int video, bool free)
    {
        errors.Check(coin >= 0 && coin <= MaxPrice, at + ".numberCoin", $"{coin} is outside 0 to {MaxPrice}");
        errors.Check(video >= 0 && video <= MaxVideos, at + ".numberVideo", $"{video} is outside 0 to {MaxVideos}");
        errors.Check(free || coin > 0 || video > 0, at, "neither a coin price nor a video count: it could never be had");
    }

    /// <summary>The offer of boost item <paramref name="type"/>.</summary>
    public ShopBoostOffer Item(TypeBoost type) => items.First(i => i.type == type);

    /// <summary>
    /// Checks that the characters and the skins match one for one; the message names both files. Null when they do.
    /// </summary>
    public string? MismatchWith(Player.CharacterSkinManager skins) =>
        characters.Count == skins.characterSkin.Count ? null
            : $"characters: {characters.Count} characters, but Data/{Player.CharacterSkinManager.FileName} has {skins.characterSkin.Count} skins; each character needs its skin";

    /// <summary>
    /// Reads the shop data and checks it against the skins; a mismatch is a data error naming both files. A skins file
    /// that cannot be read is reported once, by its own check, not again here.
    /// </summary>
    public static ShopData LoadChecked(DataAssets data)
    {
        var shop = data.Load<ShopData>(FileName);
        Player.CharacterSkinManager skins;
        try { skins = data.Load<Player.CharacterSkinManager>(Player.CharacterSkinManager.FileName); }
        catch (DataAssetException) { return shop; }
        if (shop.MismatchWith(skins) is { } problem)
            throw new DataAssetException("Data/" + FileName, problem);
        return shop;
    }

    /// <summary>The shop data of the running engine (read and checked at boot).</summary>
    public static ShopData Of(Engine engine) => engine.Data.Load<ShopData>(FileName);
}
