using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>
/// How the values of two touching materials make the contact's value. When the two materials ask for
/// different modes, the one further down this list wins.
/// </summary>
[JsonConverter(typeof(JsonStringEnumConverter<PhysicsMaterialCombine>))]
public enum PhysicsMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
