using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Edgewise.Game.Services;

namespace Edgewise.Game.Ui.Ability;

/// <summary>
/// The ability panel: draws one offer per card from the pool, weighted and without repetition, before the panel's
/// first frame, and lets exactly one card take the choice.
/// </summary>
public sealed class AbilityManager : Component
{
    public GameObject[] btnAbilityList = [];
    public float[] gl = [];
    public AbilityProp[] abilityPropList = [];

    /// <summary>The card that took the choice, or null while the player is still choosing.</summary>
    public AbilityBtn? Chosen { get; private set; }

    protected override void OnStart() => DrawOffers();

    /// <summary>Puts a fresh draw of the pool on the cards; once every weight is 0 the draw gives the first offer.</summary>
    public void DrawOffers()
    {
        if (abilityPropList.Length == 0) return;
        gl = new float[abilityPropList.Length];
        Array.Fill(gl, 1f);
        foreach (var button in btnAbilityList)
        {
            var k = UtilTool.GetRandomIndex(gl);
            gl[k] = 0f;
            var offer = abilityPropList[k];
            var card = button.GetComponent<AbilityBtn>()!;
            card.manager = this;
            card.SetAbility(offer.btnSkin, offer.skin, offer.name, offer.value);
        }
    }

    /// <summary>
    /// True for the first card to ask; from then on no card takes presses. The chosen card keeps its colours, the
    /// others grey out.
    /// </summary>
    public bool TakeChoice(AbilityBtn card)
    {
        if (Chosen is not null) return false;
        Chosen = card;
        foreach (var button in btnAbilityList)
        {
            if (button.GetComponent<Button>() is not { } control) continue;
            if (ReferenceEquals(button, card.GameObject)) control.DisabledTint = Color.White;
            control.Interactable = false;
        }
        return true;
    }
}
