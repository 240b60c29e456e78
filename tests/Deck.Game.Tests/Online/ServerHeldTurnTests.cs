/*
 * Runs a game and a scripted peer against a local room server, and checks that a round result sent
 * by the side not on turn costs that side its connection. Both clients are pumped together through
 * joining, dealing and the first pair, because the result only means something once a turn is
 * held. The peer then sends its result, and the test reads the disconnect cause on the peer and
 * the untouched match state on the game.
 */
using Deck.Engine.Platform;
using Deck.Game.Match;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;
using Deck.Rooms;

namespace Deck.Game.Tests.Online;

/// <summary>The room server holds the match's turns: a result out of turn never reaches the game.</summary>
public sealed class ServerHeldTurnTests
{
    [Fact]
    public void A_result_sent_out_of_turn_disconnects_the_peer_before_the_game_takes_it()
    {
        using var server = new LocalRoomServer();
        // The game draws 0: its own player picks first, so any result from the peer is out of turn.
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(0));
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        using var peer = new Peer(server);
        OnlinePump.Until(game, () => peer.Client.IsConnected, "peer connected", [peer]);
        peer.Client.JoinMatchingRoom(OnlineRooms.Properties(game.Session.Run), 2);
        OnlinePump.Until(game, () => peer.PlayerObject != 0 && game.World.Find(OnlineCardGenerator.LocalName) != null, "match started", [peer]);
        for (var i = 0; i < 7; i++)
        {
            peer.Client.SendCall(peer.PlayerObject, OnlineCardGenerator.SpawnCall, CallTarget.Others, $"Car_Bronze_{i:00}");
        }

        OnlinePump.Until(game, () => game.World.FindWithTag("ActiveEnemyHand")?.FirstChild != null, "first pair", [peer]);
        // The turn-off call has reached the peer, which proves the premise before the result goes
        // out.
        Assert.True(peer.Calls.Any(c => c.Name == OnlineCompare.TurnOffCall));
        peer.Client.SendCall(peer.PlayerObject, OnlineCompare.WonCall, CallTarget.Others, 1);
        OnlinePump.Until(game, () => peer.Client.State == ConnectionState.Disconnected, "peer disconnected", [peer]);

        Assert.Equal(DisconnectCause.OutOfTurn, peer.Client.LastDisconnectCause);
        // No round counted and nothing resolving: the call was stopped before the match acted on
        // it.
        Assert.Equal(0, game.Session.Match.OnlineMatch.Rounds);
        Assert.False(game.Session.Match.OnlineResolving);
    }
}
