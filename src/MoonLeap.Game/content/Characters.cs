/*
 * Turns a fixed name and price table into fresh Planet objects on each CreateDefault call, with
 * Count giving the table's length.
 */
namespace MoonLeap.Game;

/// <summary>The 14 character assets in the default character order (the order of the player record's entries).</summary>
public static class Characters
{
    /// <summary>
    /// A row's position becomes its Planet_ID and picks its sprite, so Fae is 4; inserting or
    /// moving a row renumbers those after it.
    /// </summary>
    private static readonly (string Name, int Price)[] s_defaults =
    {
        ("Origo", 0),
        ("Uriel", 150),
        ("Tlaloc", 150),
        ("Pelor", 150),
        ("Fae", 250),
        ("Nabu", 250),
        ("Adur", 250),
        ("Elysium", 600),
        ("Avalon", 600),
        ("Loki", 750),
        ("Xena", 850),
        ("Galileo", 850),
        ("Eden", 1000),
        ("Titan", 2000),
    };

    public static int Count => s_defaults.Length;

    public static Planet[] CreateDefault()
    {
        var planets = new Planet[s_defaults.Length];
        for (var i = 0; i < planets.Length; i++)
        {
            // The price is kept as text, formatted the same under every system culture: 1000
            // becomes "1000".
            planets[i] = new Planet
            {
                Planet_Name = s_defaults[i].Name,
                Planet_Price = s_defaults[i].Price.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Planet_Sprite = GameArt.Character(i),
                Planet_ID = i,
            };
        }

        return planets;
    }
}
