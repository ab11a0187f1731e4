using System.Collections;
using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Engine.Rendering;
using Midline.Engine.Timing;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Players;

// Disappearing, the animal skin and the name tag.
public abstract partial class CharacterBody
{
    /// <summary>How long a disappearance lasts.</summary>
    public const float DisappearSeconds = 3f;

    /// <summary>Delay before the player's animal is put on.</summary>
    public const float SkinDelay = 0.3f;

    /// <summary>How long the disappear effect stays.</summary>
    public const float DisappearEffectSeconds = 1f;

    private bool _hidden;

    /// <summary>Shows an animal on the picture; unknown names change nothing. Online the steering device sends it to the room.</summary>
    [RemoteCallable(RemoteCallSender.ControllerOnly)]
    public void changePlayerCharacter(string animalCharacter) =>
        childVisualAid?.GetComponent<SelectedCharacterScript>()?.changeSprite(animalCharacter);

    /// <summary>Puts the player's animal on 0.3 s from now (the mode decides for whom).</summary>
    public IEnumerator handlePlayerCharacterChange()
    {
        yield return Wait.Seconds(SkinDelay);
        ApplyPlayerSkin();
    }

    /// <summary>What happens when the skin delay is over; the bot match dresses only the person's character.</summary>
    protected virtual void ApplyPlayerSkin()
    {
    }

    /// <summary>The hiding disappearance: renderers, tag, trail and role extras off for 3 s.</summary>
    public void makeCharacterDisappear() => StartSequence(Hide());

    /// <summary>The translucent disappearance: own and animal pictures at alpha 0.2 for 3 s.</summary>
    public void MakeCharacterDisappearLocal() => StartSequence(FadeOut());

    /// <summary>Spawns the disappear effect here and removes it 1 s later.</summary>
    public void triggerDissapearAnimation()
    {
        var template = gameManager?.dissapearAnimation ?? EffectTemplates.Disappear;
        _DissapearAnimation = gameManager?.SpawnEffect(template, gameObject.Position, DisappearEffectSeconds);
    }

    /// <summary>Same as triggerDissapearAnimation.</summary>
    public void showdissapearAnimation() => triggerDissapearAnimation();

    /// <summary>True while a hiding disappearance runs.</summary>
    public bool IsHidden => _hidden;

    /// <summary>
    /// Dresses the name tag as one's own, if this is the character the person steers; every other character that
    /// comes here (a bot stage's stand-ins at its start) keeps its team's tag, so only one tag reads as one's own.
    /// </summary>
    public void setOwnerNameGreen()
    {
        if (nameText?.GetComponent<TextRenderer>() is { } tag)
        {
            if (IsPersonsCharacter)
            {
                NameTagStyle.Own(tag);
            }
            else
            {
                NameTagStyle.ForTeam(tag, CharacterTeam);
            }
        }
    }

    /// <summary>Writes a name on the tag.</summary>
    public void SetTagText(string name)
    {
        ownerName = name;
        if (nameText?.GetComponent<TextRenderer>() is { } tag)
        {
            tag.text = name;
        }
    }

    /// <summary>The animal of the person who steers this character: his pick in a local match, else the profile's (the bot skin's default is the panda).</summary>
    protected string PersonsAnimal() =>
        Frontend.LocalLineup.Of(Host)?.Person(seat.Person)?.Animal ?? Host.Prefs.GetString(ProfileKeys.SelectedAnimalCharacter, "panda");

    /// <summary>The name of the person who steers this character: his in a local match, else the profile's.</summary>
    protected string PersonsName() => Frontend.LocalLineup.Of(Host)?.Person(seat.Person)?.Name ?? Host.Prefs.GetString(ProfileKeys.PlayerName);

    /// <summary>
    /// In a match of several people at this machine the stage starts without anyone's own start actions (the
    /// controller shows one message for all), so each person's character puts on his animal and his colour here.
    /// </summary>
    protected void DressForLocalMatch()
    {
        if (seat.Person == 0 || Frontend.LocalLineup.Of(Host) is not { IsShared: true })
        {
            return;
        }
        if (nameText?.GetComponent<TextRenderer>() is { } tag)
        {
            tag.color = Frontend.LocalLineup.ColourOf(seat.Person);
        }
        StartSequence(handlePlayerCharacterChange());
    }

    /// <summary>The default name tag of the stage; the mode decides what it is.</summary>
    public virtual void setDefaultNameBasedOnStage()
    {
    }

    /// <summary>Sets the alpha of a HUD button's picture.</summary>
    protected static void SetButtonAlpha(GameObject? button, float alpha)
    {
        if (button?.GetComponent<UiImage>() is { } image)
        {
            image.color = image.color.WithAlpha(alpha);
        }
    }

    /// <summary>Things the role hides with the hiding disappearance (markers, the resting arm).</summary>
    protected virtual IEnumerable<GameObject?> RoleExtrasToHide => Array.Empty<GameObject?>();

    /// <summary>Sound slot of the disappearance, or −1 for none.</summary>
    protected virtual int DisappearSoundSlot => -1;

    /// <summary>Called when a hiding disappearance has shown everything again.</summary>
    protected virtual void OnReappeared()
    {
    }

    private IEnumerator Hide()
    {
        // A disappearance that starts while the character is hidden does not extend it: only the one that hid it shows it again.
        var first = !_hidden;
        _hidden = true;
        var picture = childVisualAid?.GetComponent<SpriteRenderer>();
        if (rend != null)
        {
            rend.rendererEnabled = false;
        }
        if (picture != null)
        {
            picture.rendererEnabled = false;
        }
        CharacterCanvas?.SetActive(false);
        trailObject?.SetActive(false);
        foreach (var extra in RoleExtrasToHide)
        {
            extra?.SetActive(false);
        }
        PlaySlot(DisappearSoundSlot);
        triggerDissapearAnimation();
        if (!first)
        {
            yield break;
        }
        yield return Wait.Seconds(DisappearSeconds);
        _hidden = false;
        if (rend != null)
        {
            rend.rendererEnabled = true;
        }
        if (picture != null)
        {
            picture.rendererEnabled = true;
        }
        CharacterCanvas?.SetActive(true);
        trailObject?.SetActive(true);
        foreach (var extra in RoleExtrasToHide)
        {
            extra?.SetActive(true);
        }
        OnReappeared();
    }

    private IEnumerator FadeOut()
    {
        var picture = childVisualAid?.GetComponent<SpriteRenderer>();
        var own = rend?.color;
        var animal = picture?.color;
        if (rend != null)
        {
            rend.color = rend.color.WithAlpha(CharacterColors.TranslucentAlpha);
        }
        if (picture != null)
        {
            picture.color = picture.color.WithAlpha(CharacterColors.TranslucentAlpha);
        }
        triggerDissapearAnimation();
        PlaySlot(DisappearSoundSlot);
        yield return Wait.Seconds(DisappearSeconds);
        if (rend != null && own != null)
        {
            rend.color = own.Value.WithAlpha(1f);
        }
        if (picture != null && animal != null)
        {
            picture.color = animal.Value.WithAlpha(1f);
        }
    }
}
