/*
 * Converts plain objects to JSON text and back by reflection. Writing starts at ToJson:
 * WriteRecord goes through an object's fields and WriteValue picks the JSON form from each field's
 * type, calling WriteRecord again for a nested record. Reading mirrors this: Fill looks up each
 * field by name and TryRead converts what it finds, calling Fill again for a nested object. Both
 * directions share the field list from Fields and the list test in ElementType, so a type added to
 * WriteValue needs a matching case in TryRead.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Platform.Engine;

/// <summary>
/// JSON for plain records: public instance fields in declaration order, nested records as objects, lists and arrays
/// as arrays (an absent one as []), an absent string as "", enums as numbers.
/// Reading overwrites only the fields the text names, so a text from an older version leaves new fields alone.
/// </summary>
public static class JsonRecords
{
    /// <summary>
    /// Static and so shared by all callers; Fields locks it for the lookup as well as the insert,
    /// because a Dictionary does not allow reads during a write.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static string ToJson(object record, bool indented = true)
    {
        using var stream = new MemoryStream();
        // The inner using must end before the stream is read: disposing the writer flushes its
        // buffer, and ToArray would otherwise miss text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
            WriteRecord(w, record);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Fills <paramref name="target"/> from <paramref name="json"/>. Throws <see cref="JsonException"/> when the text is
    /// not a JSON object; a member of the wrong type is skipped and reported through <paramref name="onSkipped"/>.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target, Action<string>? onSkipped = null)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the text is not a JSON object");
        Fill(doc.RootElement, target, onSkipped, "");
    }

    public static T FromJson<T>(string json) where T : new()
    {
        // Held as object so that a struct T is boxed once: Fill sets fields inside that box and
        // the cast takes the filled value out.
        object target = new T();
        FromJsonOverwrite(json, target);
        return (T)target;
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            // GetFields promises no order, so the sort by metadata token is what keeps the output
            // in declaration order.
            if (!FieldCache.TryGetValue(t, out var f))
                FieldCache[t] = f = t.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(x => x.MetadataToken).ToArray();
            return f;
        }
    }

    private static void WriteRecord(Utf8JsonWriter w, object record)
    {
        w.WriteStartObject();
        foreach (var f in Fields(record.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.FieldType, f.GetValue(record));
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, Type type, object? value)
    {
        if (type == typeof(string)) { w.WriteStringValue((string?)value ?? ""); return; }
        if (type == typeof(int)) { w.WriteNumberValue((int)value!); return; }
        if (type == typeof(long)) { w.WriteNumberValue((long)value!); return; }
        if (type == typeof(float)) { w.WriteNumberValue((float)value!); return; }
        if (type == typeof(double)) { w.WriteNumberValue((double)value!); return; }
        if (type == typeof(bool)) { w.WriteBooleanValue((bool)value!); return; }
        if (type.IsEnum) { w.WriteNumberValue(Convert.ToInt64(value)); return; }
        var element = ElementType(type);
        if (element != null)
        {
            w.WriteStartArray();
            if (value is IEnumerable items) foreach (var item in items) WriteValue(w, element, item);
            w.WriteEndArray();
            return;
        }
        // A null record is written as a newly made one, so the text holds its default field values
        // instead of null.
        WriteRecord(w, value ?? Activator.CreateInstance(type)!);
    }

    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private static void Fill(JsonElement obj, object target, Action<string>? onSkipped, string path)
    {
        foreach (var f in Fields(target.GetType()))
        {
            if (!obj.TryGetProperty(f.Name, out var el)) continue;
            var current = f.GetValue(target);
            // A refused value leaves the field as it was. Paths name the place: a bad hp inside a
            // list called units is reported as "units[].hp" and the rest of that record is still
            // read.
            if (TryRead(el, f.FieldType, current, onSkipped, path + f.Name, out var value)) f.SetValue(target, value);
            else onSkipped?.Invoke(path + f.Name);
        }
    }

    private static bool TryRead(JsonElement el, Type type, object? current, Action<string>? onSkipped, string path, out object? value)
    {
        value = null;
        switch (el.ValueKind)
        {
            case JsonValueKind.String when type == typeof(string): value = el.GetString(); return true;
            case JsonValueKind.Null when type == typeof(string): value = ""; return true;
            // A number that does not fit, such as 1.5 or 3000000000 for an int, is refused rather
            // than rounded or cut.
            case JsonValueKind.Number when type == typeof(int): { var ok = el.TryGetInt32(out var i); value = i; return ok; }
            case JsonValueKind.Number when type == typeof(long): { var ok = el.TryGetInt64(out var l); value = l; return ok; }
            // A value like 1e39 is a finite double but becomes infinity as a float, hence the
            // check after the cast.
            case JsonValueKind.Number when type == typeof(float): { var d = el.GetDouble(); value = (float)d; return float.IsFinite((float)d); }
            case JsonValueKind.Number when type == typeof(double): value = el.GetDouble(); return true;
            case JsonValueKind.Number when type.IsEnum: { var ok = el.TryGetInt32(out var i); value = Enum.ToObject(type, i); return ok; }
            case JsonValueKind.True or JsonValueKind.False when type == typeof(bool): value = el.GetBoolean(); return true;
            case JsonValueKind.Array when ElementType(type) is { } element:
            {
                // Elements are collected first, so one unreadable element refuses the whole list
                // and the field keeps its old contents.
                var items = new List<object?>();
                foreach (var item in el.EnumerateArray())
                {
                    if (!TryRead(item, element, null, onSkipped, path + "[]", out var v)) return false;
                    items.Add(v);
                }
                if (type.IsArray)
                {
                    var arr = Array.CreateInstance(element, items.Count);
                    for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                    value = arr;
                }
                else
                {
                    var list = (IList)Activator.CreateInstance(type)!;
                    foreach (var v in items) list.Add(v);
                    value = list;
                }
                return true;
            }
            case JsonValueKind.Object when type.IsClass && type != typeof(string) || type.IsValueType && !type.IsPrimitive && !type.IsEnum:
            {
                // An existing nested object is filled in place and keeps fields the text omits.
                // For a struct, current is a boxed copy, which reaches the owner only through the
                // SetValue in Fill. List elements pass null and start fresh.
                var record = current ?? Activator.CreateInstance(type)!;
                Fill(el, record, onSkipped, path + ".");
                value = record;
                return true;
            }
            default: return false;
        }
    }
}
