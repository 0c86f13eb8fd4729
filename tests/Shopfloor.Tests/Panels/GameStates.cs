namespace Shopfloor.Tests.Panels;

/// <summary>Enters a game state through the game's own operation for it, as the buttons do.</summary>
internal static class GameStates
{
    public static void EnterState(this Game game, Game.State aState)
    {
        switch (aState)
        {
            case Game.State.Start: game.FnStateStart(); break;
            case Game.State.Construction: game.FnStateConstruction(); break;
            case Game.State.Dragging: game.FnStateDragging(); break;
            case Game.State.Category: game.FnStateCategory(); break;
            case Game.State.Play: game.FnStatePlay(); break;
            case Game.State.Win: game.FnStateWin(); break;
            default: throw new ArgumentOutOfRangeException(nameof(aState), aState, "The game has no operation for this state.");
        }
    }
}
