using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>The parts of one place's card in the local lobby: the joined side and the empty side.</summary>
public sealed class LobbyCard
{
    /// <summary>What shows once someone has joined.</summary>
    public GameObject? joined;

    /// <summary>What shows while the place is free.</summary>
    public GameObject? empty;

    /// <summary>The place's number, on a disc of its colour.</summary>
    public UiImage? badge;

    /// <summary>The device, the name, the animal's name, the team and the controls.</summary>
    public UiText? device, name, animal, team, controls;

    /// <summary>The team's pill behind its name.</summary>
    public UiImage? teamPill;

    /// <summary>The animal's picture.</summary>
    public UiImage? picture;

    /// <summary>The ways to join, on the empty side.</summary>
    public UiText? joinKeys;
}
