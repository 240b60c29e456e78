using System.Runtime.Serialization;

namespace Deck.SaveFormat.Tests;

/// <summary>
/// A plain serializable class with the save record's members, names, types and order, for the
/// reference serializer. It is stored as "PlayerData" in library "Deck.Game" through <see cref="SaveBinder"/>.
/// </summary>
/// <remarks>
/// Each empty array is its own instance (not <c>[]</c>, which shares one empty array): the reference
/// serializer writes a shared instance once and refers to it, and the game's files have eight arrays.
/// </remarks>
[Serializable]
public sealed class ReferencePlayerData
{
    public int Coin;
    public int Star;
    public int Gem;
    public int CarsBackPackSize;
    public int BikesBackPackSize;
    public int FootballBackPackSize;
    public int PlanesBackPackSize;
    public bool FirstTime;
    public bool FirstWin;
    public bool FirstLose;
    public bool FirstDraw;
    public bool FirstCard;
    public bool PlaneActive;
    public float NextClacketTime;
    public string? username;
    public string?[] OwenedCars = new string?[22];
    public string?[] OwenedBikes = new string?[0];
    public string?[] OwenedFootballs = new string?[0];
    public string?[] OwenedAirPlanes = new string?[22];
    public string?[] cartCars = new string?[20];
    public string?[] cartBikes = new string?[0];
    public string?[] cartFootballs = new string?[0];
    public string?[] cartAirPlanes = new string?[20];
}

/// <summary>Maps <see cref="ReferencePlayerData"/> to the record and library names of the save file and back.</summary>
public sealed class SaveBinder : SerializationBinder
{
    public const string TypeName = "PlayerData";
    public const string LibraryName = "Deck.Game";

    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        if (serializedType == typeof(ReferencePlayerData))
        {
            assemblyName = LibraryName;
            typeName = TypeName;
            return;
        }

        assemblyName = null;
        typeName = null;
    }

    public override Type BindToType(string assemblyName, string typeName) =>
        assemblyName == LibraryName && typeName == TypeName
            ? typeof(ReferencePlayerData)
            : throw new SerializationException($"unexpected type {typeName} in {assemblyName}");
}
