using System.Runtime.Serialization;

namespace Tofu.Game;

/// <summary>One map entry as it is stored: the stored form has no maps, only arrays of these.</summary>
[DataContract(Name = "KeyValueOfintint", Namespace = GameData.ContractNamespace)]
public sealed class KeyValueOfintint
{
    public KeyValueOfintint()
    {
    }

    public KeyValueOfintint(KeyValuePair<int, int> entry)
    {
        Key = entry.Key;
        Value = entry.Value;
    }

    [DataMember]
    public int Key { get; set; }

    [DataMember]
    public int Value { get; set; }
}
