/*
 * Checks that JsonUtility.InDeclarationOrder gives fields in the order they are declared, both
 * with metadata tokens and without. Real fields of Record come from reflection; one test wraps
 * each in a TokenlessField, whose token throws, and the other hands them over reversed with their
 * tokens intact. Together they show that tokens decide when present and that the incoming order is
 * kept when they are not.
 */
using System.Globalization;
using System.Reflection;
using Threefold.Engine;

namespace Engine.Tests.JsonText;

/// <summary>
/// Ahead-of-time builds have no metadata tokens: a field's token throws there. Declaration order
/// must come out the same without them, or the players' build could not write a save at all.
/// </summary>
public class TokenlessFieldOrderTests
{
    public class Record
    {
        /// <summary>
        /// The names are deliberately out of alphabetical order and the types differ, so sorting by
        /// either would fail. Moving a field means changing the list in the second test.
        /// </summary>
        public int zulu;
        public string alpha = "";
        public List<int> mike = new();
        public bool bravo;
    }

    [Fact]
    public void fields_without_metadata_tokens_keep_the_order_reflection_lists_them_in()
    {
        var declared = typeof(Record).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        var tokenless = declared.Select(f => (FieldInfo)new TokenlessField(f)).ToArray();

        var ordered = JsonUtility.InDeclarationOrder(tokenless).Select(f => f.Name);

        // Without tokens there is nothing to sort by, so the expectation is reflection's own
        // order, not a fixed list.
        Assert.Equal(declared.Select(f => f.Name), ordered);
    }

    [Fact]
    public void with_tokens_fields_are_ordered_by_them_whatever_order_reflection_lists_them_in()
    {
        var declared = typeof(Record).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);

        // Reversed, the input starts with bravo, so simply passing it through would fail.
        var ordered = JsonUtility.InDeclarationOrder(declared.Reverse()).Select(f => f.Name);

        Assert.Equal(["zulu", "alpha", "mike", "bravo"], ordered);
    }

    /// <summary>A field as an ahead-of-time runtime shows it: everything but a metadata token.</summary>
    private sealed class TokenlessField(FieldInfo inner) : FieldInfo
    {
        /// <summary>
        /// Throws instead of returning 0, so code that reads the token unguarded fails here too.
        /// </summary>
        public override int MetadataToken => throw new InvalidOperationException("There is no metadata token available for the given member.");

        public override FieldAttributes Attributes => inner.Attributes;

        public override RuntimeFieldHandle FieldHandle => inner.FieldHandle;

        public override Type FieldType => inner.FieldType;

        public override Type? DeclaringType => inner.DeclaringType;

        public override string Name => inner.Name;

        public override Type? ReflectedType => inner.ReflectedType;

        public override object[] GetCustomAttributes(bool inherit) => inner.GetCustomAttributes(inherit);

        public override object[] GetCustomAttributes(Type attributeType, bool inherit) => inner.GetCustomAttributes(attributeType, inherit);

        public override object? GetValue(object? obj) => inner.GetValue(obj);

        public override bool IsDefined(Type attributeType, bool inherit) => inner.IsDefined(attributeType, inherit);

        public override void SetValue(object? obj, object? value, BindingFlags invokeAttr, Binder? binder, CultureInfo? culture) =>
            inner.SetValue(obj, value, invokeAttr, binder, culture);
    }
}
