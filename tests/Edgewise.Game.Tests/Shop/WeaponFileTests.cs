/*
 * Checks how the weapon list is read from JSON and how each weapon's picture is painted. The
 * parsing tests build small lists around one valid entry and expect either the weapons in file
 * order or a ContentException that names the file, the entry and the field. The picture tests
 * reduce sprites to their pixels and compare silhouettes and colours, using the shipped weapons
 * that FightScene has loaded.
 */
using Edgewise.Engine.Content;
using Edgewise.Engine.Rendering;
using Edgewise.Game.Content;
using Edgewise.Game.Tests.Fight;
using Edgewise.Game.Ui.Shop;

namespace Edgewise.Game.Tests.Shop;

public sealed class WeaponFileTests
{
    /// <summary>
    /// A complete entry that the tests vary by replacing text. Replace is case-sensitive, so
    /// "Knife" changes only the name and "knife" only the shape.
    /// </summary>
    private const string Good = """{ "name": "Knife", "shape": "knife", "price": 0, "blade": "#d3d9e3", "grip": "#3a281e", "trim": "#7a808c" }""";

    [Fact]
    public void A_good_list_reads_in_order_with_its_colours()
    {
        // The list opens with a comment and ends with a trailing comma, both of which must be
        // accepted. The price of 1000000 is the highest allowed, one below the refused 1000001.
        var list = WeaponFile.Parse("weapons.json", "// comment\n[" + Good + ", " + Good.Replace("Knife", "Axe").Replace("knife", "axe").Replace("\"price\": 0", "\"price\": 1000000") + ",]");
        Assert.Equal(["Knife", "Axe"], list.Select(w => w.Name));
        Assert.Equal(1_000_000f, list[1].Price);
        Assert.Equal(Color.FromHex("#3a281e"), list[0].Grip);
    }

    /// <summary>
    /// Several entries lack more than one field, so the rows also fix which is reported first: name
    /// before shape, shape before price, price before the colours. A price of 1e39 is too large for
    /// a float and is refused as not a whole number, quoted as it was written.
    /// </summary>
    [Theory]
    [InlineData("[", "weapons.json: not valid JSON")]
    [InlineData("{}", "weapons.json: (root): expected a list of weapons")]
    [InlineData("[]", "weapons.json: (root): the shop needs at least one weapon")]
    [InlineData("[1]", "weapons.json: [0]: expected an object")]
    [InlineData("""[{ "shape": "knife" }]""", "weapons.json: [0].name: missing")]
    [InlineData("""[{ "name": " ", "shape": "knife" }]""", "weapons.json: [0].name: blank")]
    [InlineData("""[{ "name": "A very long weapon name", "shape": "knife" }]""", "weapons.json: [0].name: 23 characters, at most 16")]
    [InlineData("""[{ "name": "Spoon", "shape": "spoon", "price": 1 }]""", "weapons.json: [0].shape: unknown shape 'spoon'")]
    [InlineData("""[{ "name": "Knife", "shape": "knife", "price": "free" }]""", "weapons.json: [0].price: expected a number")]
    [InlineData("""[{ "name": "Knife", "shape": "knife", "price": -1 }]""", "weapons.json: [0].price: -1 is outside 0 .. 1000000")]
    [InlineData("""[{ "name": "Knife", "shape": "knife", "price": 12.5 }]""", "weapons.json: [0].price: 12.5 is not a whole number")]
    [InlineData("""[{ "name": "Knife", "shape": "knife", "price": 1e39 }]""", "weapons.json: [0].price: 1e39 is not a whole number")]
    [InlineData("""[{ "name": "Knife", "shape": "knife", "price": 1000001 }]""", "weapons.json: [0].price: 1000001 is outside 0 .. 1000000")]
    [InlineData("""[{ "name": "Knife", "shape": "knife", "price": 0, "blade": "red" }]""", "weapons.json: [0].blade: 'red' is not a #rrggbb colour")]
    [InlineData("""[{ "name": "Knife", "shape": "knife", "price": 0, "blade": "#ffffff", "grip": "#ffffff" }]""", "weapons.json: [0].trim: missing")]
    public void A_bad_list_names_the_file_and_the_field(string json, string start)
    {
        var e = Assert.Throws<ContentException>(() => WeaponFile.Parse("weapons.json", json));
        // Only the start is compared, which leaves room for further detail after it.
        Assert.StartsWith(start, e.Message);
    }

    /// <summary>
    /// Names are compared without regard to case, so "KNIFE" clashes with "Knife". The index 1 in
    /// the message points at the later entry, the one to change.
    /// </summary>
    [Fact]
    public void Two_weapons_of_one_name_are_refused_at_the_second()
    {
        var e = Assert.Throws<ContentException>(() => WeaponFile.Parse("weapons.json", "[" + Good + "," + Good.Replace("Knife", "KNIFE") + "]"));
        Assert.StartsWith("weapons.json: [1].name: 'KNIFE' is already the name of another weapon", e.Message);
    }

    [Fact]
    public void A_missing_weapon_file_stops_the_start()
    {
        // Themes and levels are supplied, so the weapon list is what the load is left without, and
        // the message has to name it.
        var content = new MemoryContent()
            .Add("themes.json", """{ "pond": { "ground": "#00ff00", "skyTop": "#0000ff", "skyHorizon": "#ffffff", "ambient": "#888888" } }""")
            .Add("levels/a.json", """{ "theme": "pond", "stages": [ { "box": { "x": 1 } } ] }""")
            .Add("levels/b.json", """{ "theme": "pond", "stages": [ { "box": { "x": 1 } } ] }""");
        var e = Assert.Throws<ContentException>(() => GameContent.Load(content));
        Assert.Contains("weapons.json", e.Message);
    }

    [Fact]
    public void Each_picture_is_painted_from_its_own_weapon_in_its_own_colours()
    {
        var pictures = FightScene.Content.WeaponPictures;
        Assert.Equal(6, pictures.Length);
        // These masks are turned into strings of 0 and 1 before they are compared, because
        // Distinct would compare arrays by reference and find six different ones in any case.
        var shapes = pictures.Select(Coverage).ToArray();
        // Six different silhouettes, and each one fills a real part of its square but not all of it.
        Assert.Equal(6, shapes.Select(s => string.Concat(s.Select(b => b ? '1' : '0'))).Distinct().Count());
        Assert.All(shapes, s => Assert.InRange(s.Count(b => b) / (double)s.Length, 0.03, 0.6));

        // The with expression makes a changed copy, so the weapon list shared with other tests
        // keeps its own colours.
        var red = FightScene.Content.Weapons[0] with { Blade = Color.FromHex("#ff0000") };
        var redPicture = WeaponPicture.Paint(HeroWeapons.Coloured(red), 64);
        Assert.True(Pixels(redPicture).Any(p => p.R > 200 && p.G < 60 && p.B < 60 && p.A == 255), "the blade takes the blade colour");
        // The counterpart to the check above: the knife in its own colours has no such red pixel,
        // so the red found there came from the changed blade.
        Assert.DoesNotContain(Pixels(WeaponPicture.Paint(HeroWeapons.Coloured(FightScene.Content.Weapons[0]), 64)), p => p.R > 200 && p.G < 60 && p.A == 255);
    }

    /// <summary>
    /// A pixel counts as covered from an alpha of 129 upwards, so faint edges are left out of the
    /// silhouette.
    /// </summary>
    private static bool[] Coverage(Engine.Ui.Sprite s) => Pixels(s).Select(p => p.A > 128).ToArray();

    /// <summary>
    /// Goes row by row, so pixel (x, y) is at y * Width + x and masks of equal size can be compared
    /// position by position.
    /// </summary>
    private static IEnumerable<(byte R, byte G, byte B, byte A)> Pixels(Engine.Ui.Sprite s)
    {
        for (var y = 0; y < s.Height; y++)
        {
            for (var x = 0; x < s.Width; x++) yield return s.GetPixel(x, y);
        }
    }
}
