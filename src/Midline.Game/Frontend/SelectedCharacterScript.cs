using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>Shows an animal's picture on a character or on a results screen.</summary>
public sealed class SelectedCharacterScript : Component
{
    /// <summary>The lion's picture.</summary>
    public string Lion = Animals.SpriteOf("lion");

    /// <summary>The panda's picture.</summary>
    public string Panda = Animals.SpriteOf("panda");

    /// <summary>The rhino's picture.</summary>
    public string Rhino = Animals.SpriteOf("rhino");

    /// <summary>The elephant's picture.</summary>
    public string Elephant = Animals.SpriteOf("elephant");

    /// <summary>Object names of the four player pictures on the online results screen.</summary>
    public string[] characterArray = { "player1", "player2", "player3", "player4" };

    /// <summary>The scenes whose picture shows this device's own animal.</summary>
    public static readonly IReadOnlyList<string> OwnAnimalScenes = new[]
    {
        SceneNames.LoserScene, SceneNames.RewardScene, SceneNames.BotLoserScene, SceneNames.BotRewardScene, SceneNames.BotDrawScene,
    };

    /// <inheritdoc />
    public override void Start()
    {
        if (Scene.Name == SceneNames.GameOverStage)
        {
            ShowRoomAnimal();
        }
        else if (OwnAnimalScenes.Contains(Scene.Name))
        {
            SetImage(Host.Prefs.GetString(ProfileKeys.SelectedAnimalCharacter, "lion"));
        }
    }

    // The pictures "player1" to "player4" show the animals the seated players published in the first stage, by seat
    // (first to fourth), so a leave moves no picture; a seat whose player published none, or no animal, keeps the
    // scene's picture.
    private void ShowRoomAnimal()
    {
        var seats = Online.OnlineAuthority.SeatNumbers(Host);
        for (var i = 0; i < Math.Min(seats.Length, characterArray.Length); i++)
        {
            if (gameObject.Name == characterArray[i] && seats[i] != 0 && Host.Net.GetRoomProperty(Online.RoomKeys.Animal(seats[i])) is { } animal
                && Lookup(animal) != null && GetComponent<UiImage>() is { } image)
            {
                SetImage(animal);
                // The empty seat's disc is dimmed; the animal shows in its own colours.
                image.color = Rgba.White;
            }
        }
    }

    /// <summary>Shows the animal on this object's world picture; an unknown name changes nothing.</summary>
    public void changeSprite(string character)
    {
        if (Lookup(character) is { } sprite && GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.shape = ShapeKind.Sprite;
            renderer.sprite = sprite;
        }
    }

    /// <summary>Shows the animal on this object's UI picture; an unknown name changes nothing.</summary>
    public void SetImage(string character)
    {
        if (Lookup(character) is { } sprite && GetComponent<UiImage>() is { } image)
        {
            image.shape = ShapeKind.Sprite;
            image.sprite = sprite;
        }
    }

    /// <summary>The picture of an animal name, or null for any other value.</summary>
    public string? Lookup(string character) => character switch
    {
        "lion" => Lion,
        "panda" => Panda,
        "rhino" => Rhino,
        "elephant" => Elephant,
        _ => null,
    };
}
