using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// The classic colours of a tile's back layer that a player may choose, kept as a preference of the
/// device under its own key. Deep blue by default: it stands out from the green felt, so the far walls
/// read as walls and not as thin lines. Green, the felt's own colour, is left out on purpose.
/// </summary>
public sealed class TileBacks
{
    public const string PREFERENCE_KEY = "TileBack";
    public const string DEFAULT = "blue";

    /// <summary>Each choice by its name, in the order a list of them shows.</summary>
    public static readonly IReadOnlyList<(string Name, Vector4 Colour)> Choices =
    [
        ("blue", new(0.09f, 0.19f, 0.47f, 1)),
        ("orange", new(0.86f, 0.44f, 0.09f, 1)),
        ("red", new(0.60f, 0.10f, 0.11f, 1)),
        ("yellow", new(0.89f, 0.71f, 0.20f, 1)),
    ];

    string? _reported;

    public static bool IsChoice(string name) => Choices.Any(c => c.Name == name);

    /// <summary>The colour the device's player chose; a name that is no choice reads as the default, reported once.</summary>
    public static Vector4 Chosen(Device device)
    {
        var name = device.Preferences.GetString(PREFERENCE_KEY, DEFAULT);
        foreach (var (choice, colour) in Choices)
            if (choice == name) return colour;
        var backs = device.Single<TileBacks>();
        if (backs._reported != name)
        {
            backs._reported = name;
            device.Log.Warning($"tile backs: '{name}' is not a colour of the choice; they are {DEFAULT}");
        }
        return Choices[0].Colour;
    }
}
