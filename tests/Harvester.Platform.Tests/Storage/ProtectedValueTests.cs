/*
 * Checks that three wrapper structs can stand in for int, bool and string while their memory holds
 * only a masked form. Most tests go through the implicit conversions and operators and compare the
 * outcome with the plain type. A few look beneath that, at the raw bytes of the struct or at a
 * private field found by name, so they depend on the layout as well as on the behaviour. The last
 * one measures heap allocation on the current thread.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

public sealed class ProtectedValueTests
{
    /// <summary>
    /// A default struct never runs a constructor, so its all-zero fields have to decode to the
    /// plain type's own default. Fields and array elements that nobody assigned rely on this.
    /// </summary>
    [Fact]
    public void Defaults_read_as_zero_false_and_null()
    {
        Assert.Equal(0, (int)default(ProtectedInt));
        Assert.Equal("0", default(ProtectedInt).ToString());
        Assert.False(default(ProtectedBool));
        Assert.Equal("False", default(ProtectedBool).ToString());
        Assert.Null((string?)default(ProtectedString));
        Assert.True(default(ProtectedString).IsNull);
        Assert.Equal("", default(ProtectedString).ToString());
        Assert.True(default(ProtectedInt) == 0);
        Assert.True(default(ProtectedInt) == new ProtectedInt(0));
        Assert.True(default(ProtectedBool) == false);
        Assert.True(default(ProtectedString) == (string?)null);
        Assert.True(default(ProtectedString) == new ProtectedString(null));
        // Null and empty text stay distinct in comparisons even though both print as an empty
        // string.
        Assert.False(default(ProtectedString) == "");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(111)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void ProtectedInt_converts_both_ways_and_prints_plain_decimal(int value)
    {
        ProtectedInt p = value;
        int back = p;
        Assert.Equal(value, back);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), p.ToString());
        // Interpolation may format through another path than a direct ToString call, so it is
        // checked separately against the same invariant text.
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), $"{p}");
        Assert.Equal(value.GetHashCode(), p.GetHashCode());
    }

    [Fact]
    public void ProtectedInt_behaves_as_a_plain_int_in_arithmetic_comparison_and_equality()
    {
        ProtectedInt coins = 100;
        coins += 3;
        // Traced: 100 + 3 = 103, then 103 * 2 - 6 = 200. The two increments and one decrement that
        // follow give 201.
        coins = coins * 2 - 6;
        Assert.Equal(200, (int)coins);
        coins++;
        ++coins;
        coins--;
        Assert.Equal(201, (int)coins);
        Assert.True(coins > 200 && coins < 202 && coins >= 201 && coins <= 201);
        Assert.Equal(-201, -coins);
        Assert.Equal(1, coins % 2);
        Assert.Equal(20100, coins * 100);

        ProtectedInt a = 7, b = 7, c = 8;
        Assert.True(a == b);
        Assert.False(a != b);
        Assert.True(a != c);
        Assert.True(a == 7 && 7 == a && a != 8);
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)7));
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a.CompareTo(c) < 0);
        Assert.Equal([a, c], new[] { c, a }.Order());
        Assert.Equal(8, Math.Max(a, c));

        var set = new HashSet<ProtectedInt> { a, b, c };
        // a and b hold 7 under masks chosen separately, so the set merges them only if equality
        // and hash code work on the decoded value.
        Assert.Equal(2, set.Count);

        ProtectedInt max = int.MaxValue;
        max++;
        Assert.Equal(int.MinValue, (int)max); // wraps as plain int arithmetic (unchecked)
    }

    [Fact]
    public void ProtectedInt_keeps_no_plain_copy_in_memory()
    {
        // The mask is random, so a single pass would say little; the loop looks at a hundred
        // freshly masked copies.
        for (int i = 0; i < 100; i++)
        {
            ProtectedInt p = 123456;
            // Views the struct in place as two ints, with no conversion that would unmask it.
            // Neither half may equal the stored number.
            var raw = MemoryMarshal.Cast<ProtectedInt, int>(MemoryMarshal.CreateReadOnlySpan(ref p, 1));
            Assert.Equal(2, raw.Length);
            Assert.NotEqual(123456, raw[0]);
            Assert.NotEqual(123456, raw[1]);
        }
        // Eight bytes is exactly two ints. A further field would change the size and also break
        // the raw views used in these tests.
        Assert.Equal(8, Unsafe.SizeOf<ProtectedInt>());
        Assert.Equal(8, Unsafe.SizeOf<ProtectedBool>());
    }

    [Fact]
    public void The_same_value_gets_different_masks()
    {
        ProtectedInt a = 5, b = 5;
        var ra = MemoryMarshal.Cast<ProtectedInt, int>(MemoryMarshal.CreateReadOnlySpan(ref a, 1)).ToArray();
        var rb = MemoryMarshal.Cast<ProtectedInt, int>(MemoryMarshal.CreateReadOnlySpan(ref b, 1)).ToArray();
        Assert.NotEqual(ra, rb); // 1 in 2^32 chance of a false failure
        Assert.Equal(a, b);
    }

    [Fact]
    public void ProtectedBool_behaves_as_a_plain_bool()
    {
        ProtectedBool yes = true, no = false;
        Assert.True(yes);
        Assert.False(no);
        Assert.True(!no);
        Assert.True(yes && !no);
        Assert.True(no || yes);
        Assert.True(yes == true && true == yes && yes != no && no == false);
        Assert.True(yes == new ProtectedBool(true));
        Assert.Equal("True", yes.ToString());
        Assert.Equal("False", no.ToString());
        Assert.Equal(true.GetHashCode(), yes.GetHashCode());
        Assert.True(yes.Equals((object)true));
        bool plain = yes;
        Assert.True(plain);
        int taken = yes ? 1 : 0;
        Assert.Equal(1, taken);

        ProtectedBool flag = default;
        // Negation has to work on a flag that was never assigned: it decodes to false and comes
        // back as a properly masked true.
        flag = !flag;
        Assert.True(flag);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("Organic_Tier1")]
    [InlineData("Hasat ğüşıöç 🌽")]
    public void ProtectedString_converts_both_ways_and_compares_as_plain(string value)
    {
        // The cases include empty text, which must not turn into null, and an emoji that counts as
        // two chars, so Length has to follow UTF-16 units as string does.
        ProtectedString p = value;
        string? back = p;
        Assert.Equal(value, back);
        Assert.Equal(value, p.ToString());
        Assert.Equal(value.Length, p.Length);
        Assert.True(p == value && value == p);
        Assert.False(p != value);
        Assert.True(p == new ProtectedString(value));
        Assert.False(p == value + "x");
        Assert.False(p == (string?)null);
        Assert.True(p.Equals((object)value));
        Assert.Equal(value.GetHashCode(), p.GetHashCode());
        Assert.Equal(value + "!", p + "!");
    }

    [Fact]
    public void ProtectedString_keeps_no_plain_copy_and_handles_long_text()
    {
        string secret = new('Z', 1000);
        ProtectedString p = secret;
        // The field is looked up by name, so renaming it or changing its type breaks this test at
        // run time, not at compile time.
        var field = typeof(ProtectedString).GetField("masked", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var chars = (char[])field.GetValue(p)!;
        Assert.NotEqual(secret, new string(chars));
        // A few masked chars may equal 'Z' by chance, so some are tolerated. The limit still
        // catches a short repeating mask with a gap: one bare char in every 16 would leave about
        // 62 of the 1000.
        Assert.True(chars.Count(c => c == 'Z') < 50);
        Assert.Equal(secret, (string?)p);
        Assert.Equal(secret.GetHashCode(), p.GetHashCode());
    }

    [Fact]
    public void ProtectedInt_and_ProtectedBool_do_not_allocate()
    {
        // Warm up (JIT, Random.Shared).
        Work();
        // The runtime may allocate now and then on this thread (tiered compilation); a real
        // allocation would show in every round, so the cleanest round is the one that counts.
        long fewest = long.MaxValue;
        int result = 0;
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            result = Work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // A nonzero total shows that the measured loop really ran.
        Assert.NotEqual(0, result);

        // Being static, the function captures nothing, and its text buffer is on the stack and
        // taken once outside the loop, so the harness adds no heap allocation of its own. Over
        // 10,000 rounds i & 7 adds 35,000 and the increments 10,000, so the result is 45,000 and
        // the reset to zero is never reached.
        static int Work()
        {
            ProtectedInt total = 0;
            ProtectedBool flag = false;
            Span<char> text = stackalloc char[16];
            for (int i = 0; i < 10_000; i++)
            {
                total += i & 7;
                total++;
                flag = !flag;
                if (flag && total == int.MinValue) total = 0;
                _ = total.TryFormat(text, out _, default, null);
                _ = total.GetHashCode() ^ flag.GetHashCode();
            }
            return total;
        }
    }
}
