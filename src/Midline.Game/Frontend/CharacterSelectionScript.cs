using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>
/// The animal carousel of the main menu: it opens on the stored animal and stops at the lion and at the elephant,
/// where its arrow is dimmed. The menu keeps the animal on show as the player's (its arrows store it), so the
/// caption under it and every way to a match agree.
/// </summary>
public sealed class CharacterSelectionScript : Component
{
    /// <summary>The lion display.</summary>
    public GameObject? Lion;

    /// <summary>The panda display.</summary>
    public GameObject? Panda;

    /// <summary>The rhino display.</summary>
    public GameObject? Rhino;

    /// <summary>The elephant display.</summary>
    public GameObject? Elephant;

    /// <summary>The animal shown: 0 lion, 1 panda, 2 rhino, 3 elephant.</summary>
    public int currentPositionOfCharacter;

    /// <summary>Shows the player's name.</summary>
    public UiText? NameText;

    /// <summary>Shows the animal's name under it.</summary>
    public UiText? AnimalNameText;

    /// <summary>The "previous" arrow, dimmed at the lion.</summary>
    public UiButton? PreviousArrow;

    /// <summary>The "next" arrow, dimmed at the elephant.</summary>
    public UiButton? NextArrow;

    /// <inheritdoc />
    public override void Start()
    {
        // The carousel opens on the player's own animal, so coming back to the menu keeps it.
        var stored = Animals.All.ToList().IndexOf(StoredAnimal);
        currentPositionOfCharacter = stored < 0 ? 0 : stored;
        ShowPosition();
        if (NameText != null)
        {
            NameText.text = Host.Prefs.GetString(ProfileKeys.PlayerName);
        }
    }

    /// <summary>Steps to the next animal; at the elephant it stays.</summary>
    public void moveToNextCharacter()
    {
        currentPositionOfCharacter = Math.Min(Math.Clamp(currentPositionOfCharacter, 0, 3) + 1, 3);
        ShowPosition();
    }

    /// <summary>Steps to the previous animal; at the lion it stays.</summary>
    public void moveToPreviousCharacter()
    {
        currentPositionOfCharacter = Math.Max(Math.Clamp(currentPositionOfCharacter, 0, 3) - 1, 0);
        ShowPosition();
    }

    /// <summary>The animal the profile keeps ("lion" when none or an unknown one is stored).</summary>
    public string StoredAnimal =>
        Host.Prefs.GetString(ProfileKeys.SelectedAnimalCharacter, "lion") is var a && Animals.IsAnimal(a) ? a : "lion";

    /// <summary>Shows only the lion.</summary>
    public void setLionActive() => Show(Lion, 0);

    /// <summary>Shows only the panda.</summary>
    public void setPandaActive() => Show(Panda, 1);

    /// <summary>Shows only the rhino.</summary>
    public void setRhinoActive() => Show(Rhino, 2);

    /// <summary>Shows only the elephant.</summary>
    public void setElephantActive() => Show(Elephant, 3);

    /// <summary>Hides all four animals.</summary>
    public void disableAllCharacter()
    {
        foreach (var o in new[] { Lion, Panda, Rhino, Elephant })
        {
            o?.SetActive(false);
        }
    }

    /// <summary>Stores the lion.</summary>
    public void selectLion() => Store("lion");

    /// <summary>Stores the panda.</summary>
    public void selectPanda() => Store("panda");

    /// <summary>Stores the rhino.</summary>
    public void selectRhino() => Store("rhino");

    /// <summary>Stores the elephant.</summary>
    public void selectElephant() => Store("elephant");

    /// <summary>The animal the carousel shows.</summary>
    public string ShownAnimal => Animals.All[Math.Clamp(currentPositionOfCharacter, 0, 3)];

    /// <summary>Stores the animal shown.</summary>
    public void selectAnimalCharacterHandler() => Store(ShownAnimal);

    /// <summary>Goes to the lobby.</summary>
    public void playGame() => Host.LoadScene(SceneNames.LauncherScene);

    /// <summary>Goes straight to a bot match, past the lobby's search.</summary>
    public void playComputer() => Host.LoadScene(SceneNames.PreBotMatchScene);

    private void ShowPosition()
    {
        switch (currentPositionOfCharacter)
        {
            case 0: setLionActive(); break;
            case 1: setPandaActive(); break;
            case 2: setRhinoActive(); break;
            default: setElephantActive(); break;
        }
    }

    private void Show(GameObject? display, int position)
    {
        disableAllCharacter();
        display?.SetActive(true);
        if (AnimalNameText != null)
        {
            AnimalNameText.text = Animals.Title(Animals.All[position]);
        }
        Dim(PreviousArrow, position == 0);
        Dim(NextArrow, position == 3);
    }

    // An arrow at its end is drawn faint: a press there does nothing. It keeps the focus, so the keys stay put.
    private static void Dim(UiButton? arrow, bool atEnd)
    {
        if (arrow == null)
        {
            return;
        }
        var alpha = atEnd ? DimmedAlpha : 1f;
        if (arrow.GetComponent<UiImage>() is { } image)
        {
            image.color = image.color.WithAlpha(alpha);
        }
        if (arrow.gameObject.FindChild("Label")?.GetComponent<UiText>() is { } label)
        {
            label.color = label.color.WithAlpha(alpha);
        }
    }

    /// <summary>How faint an arrow at its end is drawn.</summary>
    public const float DimmedAlpha = 0.3f;

    private void Store(string animal) => Host.Prefs.SetString(ProfileKeys.SelectedAnimalCharacter, animal);
}
