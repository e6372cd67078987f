using System.Text.Json;

namespace Tofu.Toolkit;

/// <summary>
/// Reads and writes JSON arrays of plain records. Public fields are included and a member
/// missing from the input keeps the record's initial value, so new fields can be added to a
/// record without touching every stored row.
/// </summary>
public static class JsonHelper
{
    /// <summary>Fields included, names as written, everything else the library's default.</summary>
    public static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    sealed class Wrapper<T>
    {
        public T[]? array = null;
    }

    /// <summary>
    /// The records of a JSON array, in order. The text is wrapped as the member "array" of an
    /// object and read as that object. Text that is not a JSON array of objects throws a
    /// <see cref="JsonException"/>.
    /// </summary>
    public static T[] JsonToArray<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>("{ \"array\": " + json + "}", Options);
        var array = wrapper?.array ?? throw new JsonException("The text is not a JSON array.");
        for (int i = 0; i < array.Length; i++)
            if (array[i] is null) throw new JsonException($"Element {i} of the array is null.");
        return array;
    }

    /// <summary>The untyped form of <see cref="JsonToArray{T}"/> for callers that hold a <see cref="Type"/>.</summary>
    public static Array GetJsonArray(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var method = typeof(JsonHelper).GetMethod(nameof(JsonToArray))!.MakeGenericMethod(type);
        try
        {
            return (Array)method.Invoke(null, new object[] { json })!;
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
            throw;
        }
    }

    /// <summary>A JSON array of the records (compact), the form <see cref="JsonToArray{T}"/> reads back.</summary>
    public static string ArrayToJson<T>(IEnumerable<T> items) => JsonSerializer.Serialize(items.ToArray(), Options);
}
