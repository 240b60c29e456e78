using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Economy;

/// <summary>The gallery list's content bank: the asset names of the cards on show, in list order.</summary>
public sealed class MyListBank : Behaviour, IListBank
{
    public string[] _contents = [];

    public string GetListContent(int index) => _contents[index];

    public int GetListLength() => _contents.Length;
}
