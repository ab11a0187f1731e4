using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>The animal carousel of the main menu: next, previous, select; no wrap-around.</summary>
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

    /// <inheritdoc />
    public override void Start()
    {
        // The carousel always opens on the lion, whatever was chosen before.
        currentPositionOfCharacter = 0;
        setLionActive();
        if (NameText != null)
        {
            NameText.text = Host.Prefs.GetString(ProfileKeys.PlayerName);
        }
    }

    /// <summary>Steps to the next animal; the elephant stays at the end.</summary>
    public void moveToNextCharacter()
    {
        if (currentPositionOfCharacter < 3)
        {
            currentPositionOfCharacter++;
        }
        ShowPosition();
    }

    /// <summary>Steps to the previous animal; the lion stays at the start.</summary>
    public void moveToPreviousCharacter()
    {
        if (currentPositionOfCharacter > 0)
        {
            currentPositionOfCharacter--;
        }
        ShowPosition();
    }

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
