using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>The animal carousel of the main menu: it opens on the stored animal, wraps round, and ticks the chosen one.</summary>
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

    /// <summary>The choose button's label: a tick once the animal on show is the stored one.</summary>
    public UiText? SelectLabel;

    /// <summary>What the choose button says before the animal on show is chosen.</summary>
    public const string ChooseText = "Choose this animal";

    /// <summary>What it says once the animal on show is the player's.</summary>
    public const string ChosenText = "\u2713 Your animal";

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

    /// <inheritdoc />
    public override void Update()
    {
        if (SelectLabel != null)
        {
            SelectLabel.text = ShownAnimal == StoredAnimal ? ChosenText : ChooseText;
        }
    }

    /// <summary>Steps to the next animal; after the elephant comes the lion.</summary>
    public void moveToNextCharacter()
    {
        currentPositionOfCharacter = (Math.Clamp(currentPositionOfCharacter, 0, 3) + 1) % 4;
        ShowPosition();
    }

    /// <summary>Steps to the previous animal; before the lion comes the elephant.</summary>
    public void moveToPreviousCharacter()
    {
        currentPositionOfCharacter = (Math.Clamp(currentPositionOfCharacter, 0, 3) + 3) % 4;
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
    }

    private void Store(string animal) => Host.Prefs.SetString(ProfileKeys.SelectedAnimalCharacter, animal);
}
