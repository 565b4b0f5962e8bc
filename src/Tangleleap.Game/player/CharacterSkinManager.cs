using System.Text.Json.Serialization;
using Tangleleap.Platform.Core;

namespace Tangleleap.Player;

/// <summary>The six sprite names of one look of the character.</summary>
public sealed class CharacterCustomSet
{
    [JsonRequired]
    public string head { get; init; } = "";
    [JsonRequired]
    public string body { get; init; } = "";
    [JsonRequired]
    public string handL { get; init; } = "";
    [JsonRequired]
    public string handR { get; init; } = "";
    [JsonRequired]
    public string legL { get; init; } = "";
    [JsonRequired]
    public string legR { get; init; } = "";

    /// <summary>The names in the order of <see cref="CharacterCustome.PartNames"/>.</summary>
    public IEnumerable<(string Part, string Sprite)> Parts()
    {
        yield return ("head", head);
        yield return ("body", body);
        yield return ("handL", handL);
        yield return ("handR", handR);
        yield return ("legL", legL);
        yield return ("legR", legR);
    }
}

/// <summary>A skin: the normal set for the small and big forms, the special set for the powered form.</summary>
public sealed class CharacterSkin
{
    [JsonRequired]
    public string name { get; init; } = "";
    [JsonRequired]
    public CharacterCustomSet setNormal { get; init; } = new();
    [JsonRequired]
    public CharacterCustomSet setSpecial { get; init; } = new();
}

/// <summary>Every skin of the game, by index (the stored "CurrentSkin" picks one); read from "Data/skins.json".</summary>
public sealed class CharacterSkinManager : IValidatedData
{
    public const string FileName = "skins.json";

    /// <summary>The most skins the file may list (the shop and the stored "Skin_" keys are per skin).</summary>
    public const int MaxSkins = 100;

    [JsonRequired]
    public List<CharacterSkin> characterSkin { get; init; } = new();

    public void Validate(DataErrors errors)
    {
        errors.Check(characterSkin.Count > 0, "characterSkin", "at least one skin is needed");
        errors.Check(characterSkin.Count <= MaxSkins, "characterSkin", $"{characterSkin.Count} skins; at most {MaxSkins}");
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < characterSkin.Count; i++)
        {
            var skin = characterSkin[i];
            errors.Check(!string.IsNullOrWhiteSpace(skin.name), $"characterSkin[{i}].name", "a name is needed");
            errors.Check(string.IsNullOrWhiteSpace(skin.name) || names.Add(skin.name.Trim()), $"characterSkin[{i}].name", $"the name \"{skin.name}\" is used twice");
            Check(errors, $"characterSkin[{i}].setNormal", skin.setNormal);
            Check(errors, $"characterSkin[{i}].setSpecial", skin.setSpecial);
        }
    }

    private static void Check(DataErrors errors, string at, CharacterCustomSet? set)
    {
        if (set is null)
        {
            errors.Add(at, "the set is missing");
            return;
        }
        foreach (var (part, sprite) in set.Parts())
            errors.Check(!string.IsNullOrWhiteSpace(sprite), at + "." + part, "a sprite name is needed");
    }

    /// <summary>The skin at <paramref name="index"/>, or the first one when the index names none.</summary>
    public CharacterSkin SkinAt(int index) => index >= 0 && index < characterSkin.Count ? characterSkin[index] : characterSkin[0];

    /// <summary>
    /// The stored skin (<see cref="Foundation.DataManager.CurrentSkin"/>) and its index; a stored index that names no skin wears
    /// the first one, with a log line.
    /// </summary>
    public (CharacterSkin Skin, int Index) Worn(Platform.Diagnostics.Log log)
    {
        int index = Foundation.DataManager.CurrentSkin;
        if (index < 0 || index >= characterSkin.Count)
        {
            log.Error($"stored skin {index} does not exist; the first skin is worn");
            index = 0;
        }
        return (SkinAt(index), index);
    }
}
