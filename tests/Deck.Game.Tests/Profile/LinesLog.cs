using Deck.Engine.Platform;

namespace Deck.Game.Tests.Profile;

/// <summary>A log that keeps its lines, for tests that check what was explained.</summary>
internal sealed class LinesLog : IGameLog
{
    public List<string> Lines { get; } = [];

    public void Info(string message) => Lines.Add(message);

    public void Warn(string message) => Lines.Add(message);
}
