/*
 * Checks how the ability offers are read from JSON: the shipped file against the known kinds and
 * their limits, a good text for its order and values, and bad texts for the message they are
 * refused with. The parse tests build on AllKinds, five valid entries that With wraps into a whole
 * file, so a bad entry added after them is the one fault in the text. The last test checks that
 * each icon name in AbilityFile.Icons leads to a picture that is not nearly empty.
 */
using Edgewise.Engine.Content;
using Edgewise.Game.Ui.Ability;

namespace Edgewise.Game.Tests.Ui;

public sealed class AbilityFileTests
{
    /// <summary>
    /// One entry of each kind, without the array around them, so that With can add one more. The
    /// added entry gets index 5, hence offers[5] in the expected messages.
    /// </summary>
    private const string AllKinds = """
        { "kind": "MoreHp", "value": 1, "icon": "heart", "face": "#ff5a6e" },
        { "kind": "MoreDamge", "value": 1, "icon": "sword", "face": "#4d7cff" },
        { "kind": "AddHp", "value": 1, "icon": "heal", "face": "#2fbf71" },
        { "kind": "MoreMoney", "value": 2.5, "icon": "coins", "face": "#ffb020" },
        { "kind": "WeaponSize", "value": 1.5, "icon": "grow", "face": "#9b5cff" }
        """;

    /// <summary>
    /// The comma is written only before an extra entry, as JSON allows none after the last one.
    /// </summary>
    private static string With(string extra) => "{ \"offers\": [ " + AllKinds + (extra.Length > 0 ? ", " + extra : "") + " ] }";

    [Fact]
    public void The_shipped_pool_offers_every_kind_with_an_amount_inside_its_limits()
    {
        var offers = AbilityFile.Load(ContentFolder.FindDefault());
        Assert.All(AbilityKinds.All, k => Assert.Contains(offers, o => o.Kind == k));
        Assert.All(offers, o => Assert.InRange(o.Value, AbilityFile.Limits(o.Kind).Min, AbilityFile.Limits(o.Kind).Max));
        Assert.True(offers.Count >= 3, "three cards need three different offers");
    }

    [Fact]
    public void A_good_file_reads_in_order()
    {
        var offers = AbilityFile.Parse("abilities.json", With(""));
        Assert.Equal(["MoreHp", "MoreDamge", "AddHp", "MoreMoney", "WeaponSize"], offers.Select(o => o.Kind));
        Assert.Equal(2.5f, offers[3].Value);
        Assert.Equal("grow", offers[4].Icon);
    }

    /// <summary>
    /// The first four texts are whole files, the others single entries added to a valid pool. The
    /// parser knows the spelling MoreDamge, so MoreDamage is refused as unknown.
    /// </summary>
    [Theory]
    [InlineData("{ \"offers\": ", "abilities.json: not valid JSON")]
    [InlineData("[]", "abilities.json: (root): expected an object")]
    [InlineData("{ }", "abilities.json: offers: missing")]
    [InlineData("{ \"offers\": [] }", "abilities.json: offers: no offer of the kind 'MoreDamge'")]
    [InlineData("{ \"kind\": \"MoreDamage\", \"value\": 1, \"icon\": \"sword\", \"face\": \"#ffffff\" }", "abilities.json: offers[5].kind: unknown ability kind 'MoreDamage'")]
    [InlineData("{ \"kind\": \"MoreHp\", \"value\": 0, \"icon\": \"heart\", \"face\": \"#ffffff\" }", "abilities.json: offers[5].value: 0 is outside 1 .. 10")]
    [InlineData("{ \"kind\": \"MoreHp\", \"value\": 1.5, \"icon\": \"heart\", \"face\": \"#ffffff\" }", "abilities.json: offers[5].value: 1.5 is not a whole number")]
    [InlineData("{ \"kind\": \"WeaponSize\", \"value\": 1.01, \"icon\": \"grow\", \"face\": \"#ffffff\" }", "abilities.json: offers[5].value: 1.01 is outside 1.1 .. 2.5")]
    [InlineData("{ \"kind\": \"MoreMoney\", \"value\": \"lots\", \"icon\": \"coins\", \"face\": \"#ffffff\" }", "abilities.json: offers[5].value: expected a number, found a text")]
    [InlineData("{ \"kind\": \"AddHp\", \"value\": 1, \"icon\": \"star\", \"face\": \"#ffffff\" }", "abilities.json: offers[5].icon: unknown icon 'star'")]
    [InlineData("{ \"kind\": \"AddHp\", \"value\": 1, \"icon\": \"heal\", \"face\": \"green\" }", "abilities.json: offers[5].face: 'green' is not a #rrggbb colour")]
    [InlineData("{ \"kind\": \"AddHp\", \"value\": 1, \"icon\": \"heal\" }", "abilities.json: offers[5].face: missing")]
    public void A_bad_file_is_refused_naming_the_file_and_the_field(string json, string expectedStart)
    {
        // The opening characters tell the two sorts apart, so a new single-entry case must begin
        // in exactly this way or it is parsed as a whole file.
        var text = json.StartsWith("{ \"kind\"", StringComparison.Ordinal) ? With(json) : json;
        var e = Assert.Throws<ContentException>(() => AbilityFile.Parse("abilities.json", text));
        // Only the start is compared, so a message may go on with further detail.
        Assert.StartsWith(expectedStart, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_icon_the_file_may_name_has_a_painting()
    {
        foreach (var name in AbilityFile.Icons)
        {
            var sprite = Content.AbilityArt.Icon(name);
            var opaque = 0;
            // Looking at every fourth pixel both ways samples 1 in 16, so 100 hits stand for
            // roughly 1600 nearly opaque pixels.
            for (var y = 0; y < sprite.Height; y += 4)
            {
                for (var x = 0; x < sprite.Width; x += 4)
                {
                    if (sprite.GetPixel(x, y).A > 200) opaque++;
                }
            }
            Assert.True(opaque > 100, $"the '{name}' icon is nearly empty ({opaque} opaque samples)");
        }
    }
}
