using Tangleleap.Platform.Core;

namespace Tangleleap.Player;

/// <summary>The six sprite names of one look of the character.</summary>
public sealed class CharacterCustomSet
{
    public string head { get; init; } = "";
    public string body { get; init; } = "";
    public string handL { get; init; } = "";
    public string handR { get; init; } = "";
    public string legL { get; init; } = "";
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
    public string name { get; init; } = "";
    public CharacterCustomSet setNormal { get; init; } = new();
    public CharacterCustomSet setSpecial { get; init; } = new();
}

/// <summary>Every skin of the game, by index (the stored "CurrentSkin" picks one); read from "Data/skins.json".</summary>
public sealed class CharacterSkinManager : IValidatedData
{
    public const string FileName = "skins.json";

    public List<CharacterSkin> characterSkin { get; init; } = new();

    public void Validate(DataErrors errors)
    {
        errors.Check(characterSkin.Count > 0, "characterSkin", "at least one skin is needed");
        for (int i = 0; i < characterSkin.Count; i++)
        {
            var skin = characterSkin[i];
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
}
