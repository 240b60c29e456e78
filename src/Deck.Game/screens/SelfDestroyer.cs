using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>Removes a short-lived effect about <see cref="timer"/> seconds after it became active.</summary>
public sealed class SelfDestroyer : Behaviour
{
    public float timer = 2.5f;

    protected override void OnFrame(float deltaTime)
    {
        if (timer <= 0)
        {
            Node.Destroy();
        }
        else
        {
            timer -= deltaTime;
        }
    }
}
