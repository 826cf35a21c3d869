/*
 * Checks that Masked<T> and MaskedString can stand in for plain values in arithmetic, comparison,
 * conversion and JSON, while a masked number keeps its plain form out of its own memory. The
 * memory test gets behind the conversions with two helpers, one copying the raw bytes of a struct
 * and one searching them for a number.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

public class MaskedTests
{
    [Fact]
    public void A_masked_number_behaves_as_the_plain_number()
    {
        Masked<int> m = 5;
        m += 3;
        m++;
        Assert.True(m == 9);
        Assert.True(m > 8 && m < 10);
        Assert.Equal(18, m * 2);
        Assert.Equal(9, m.Value);

        Masked<double> d = 1.5;
        d *= 2;
        Assert.Equal(3.0, (double)d);

        Masked<short> s = (short)4;
        s += 1;
        Assert.Equal((short)5, s.Value);

        Masked<bool> b = true;
        Assert.True(b);
        Assert.False(!b);
    }

    [Fact]
    public void The_plain_value_never_sits_in_memory_and_each_value_gets_its_own_key()
    {
        const int plain = 123456789;
        Masked<int> a = plain;
        Masked<int> b = plain;
        var bytesA = RawBytes(a);
        var bytesB = RawBytes(b);
        Assert.False(ContainsInt(bytesA, plain));
        Assert.NotEqual(Convert.ToHexString(bytesA), Convert.ToHexString(bytesB));
        // The bytes differ but the values must be equal and share a hash code, so both have to
        // work from the plain value and not from what is stored.
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    private static byte[] RawBytes<T>(T value) where T : struct
    {
        // Copies the struct as it lies in memory, without going through its conversions, which
        // would give the plain value.
        var bytes = new byte[Unsafe.SizeOf<T>()];
        Unsafe.WriteUnaligned(ref bytes[0], value);
        return bytes;
    }

    private static bool ContainsInt(byte[] bytes, int value)
    {
        // Looks at every byte offset, not only multiples of four, so the result does not depend on
        // the field layout. The bound keeps ToInt32 inside the array, and fewer than four bytes
        // give false.
        for (int i = 0; i + 4 <= bytes.Length; i++)
            if (BitConverter.ToInt32(bytes, i) == value) return true;
        return false;
    }

    [Fact]
    public void A_default_masked_value_is_the_default_plain_value()
    {
        // default runs no constructor, which is also the state of the elements of a new array, so
        // the zeroed struct itself must read as the plain default.
        Assert.Equal(0, default(Masked<int>).Value);
        Assert.False(default(Masked<bool>).Value);
        Assert.Null(default(MaskedString).Value);
    }

    [Fact]
    public void Masked_text_keeps_null_and_compares_with_plain_text()
    {
        MaskedString none = (string)null;
        MaskedString id = "player one";
        Assert.Null((string)none);
        Assert.True(string.IsNullOrEmpty(none));
        Assert.Equal("player one", (string)id);
        Assert.True(id == "player one");
        Assert.True(id != "player two");
    }

    [Fact]
    public void Stored_json_shows_plain_values()
    {
        // No options are passed, so the serializer must find the plain form through the types
        // themselves, inside arrays too.
        Assert.Equal("5", JsonSerializer.Serialize(new Masked<int>(5)));
        Assert.Equal("true", JsonSerializer.Serialize(new Masked<bool>(true)));
        Assert.Equal("[1,2]", JsonSerializer.Serialize(MaskedArray.Mask(new[] { 1, 2 })));
        Assert.Equal("\"abc\"", JsonSerializer.Serialize(new MaskedString("abc")));
        Assert.Equal("null", JsonSerializer.Serialize(new MaskedString(null)));
        Assert.Equal(7UL, JsonSerializer.Deserialize<Masked<ulong>>("7").Value);
        Assert.Equal("x", JsonSerializer.Deserialize<MaskedString>("\"x\"").Value);
    }
}
