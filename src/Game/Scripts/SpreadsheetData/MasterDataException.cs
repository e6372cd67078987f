namespace Tofu.Game;

/// <summary>A master table that cannot be loaded: missing, undecryptable or not a JSON array of records.</summary>
public sealed class MasterDataException : Exception
{
    public string TableName { get; }

    public MasterDataException(string tableName, string message, Exception? inner = null) : base(message, inner)
    {
        TableName = tableName;
    }
}
