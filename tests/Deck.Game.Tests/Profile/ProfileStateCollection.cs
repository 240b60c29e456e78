namespace Deck.Game.Tests.Profile;

/// <summary>
/// Tests that set <c>SaveSystem.DataFolder</c>, <c>SaveSystem.Log</c> or the profile's static fields
/// run one at a time in this collection. Other test classes that touch those statics join it with
/// <c>[Collection(ProfileStateCollection.Name)]</c>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProfileStateCollection
{
    public const string Name = "Profile statics";
}
