namespace Storyloom.Saves;

/// <summary>
/// Joins the CRC-32 (gzip's checksum) of two byte runs into the CRC of the two end to end, knowing
/// only the second run's length: how a file made of separately compressed records gets the checksum
/// of its whole content without reading that content again.
/// </summary>
/// <remarks>
/// Appending n zero bytes to a run multiplies its CRC by x^(8n) modulo the polynomial; that factor
/// depends on the length alone, so a piece written again and again works it out once
/// (<see cref="ShiftFor"/>) and each join is then one multiplication.
/// </remarks>
internal static class Crc32Combine
{
    // The reflected CRC-32 polynomial gzip uses.
    private const uint Polynomial = 0xEDB88320;

    // In the reflected form the top bit is x^0: the polynomial 1.
    private const uint One = 1u << 31;

    // x^(2^k) modulo the polynomial, for k from 0 to 31.
    private static readonly uint[] PowersOfTwo = MakePowersOfTwo();

    /// <summary>The CRC of A then B, from the CRC of A, the CRC of B and the length of B.</summary>
    public static uint Combine(uint first, uint second, long secondLength) => CombineShifted(first, second, ShiftFor(secondLength));

    /// <summary>The CRC of A then B, from the CRC of A, the CRC of B and the <see cref="ShiftFor"/> of B's length.</summary>
    public static uint CombineShifted(uint first, uint second, uint secondShift) => Multiply(secondShift, first) ^ second;

    /// <summary>x^(8 x <paramref name="length"/>) modulo the polynomial: what a CRC is multiplied by when that many bytes follow.</summary>
    public static uint ShiftFor(long length)
    {
        var product = One;
        var k = 3;
        for (var n = length; n > 0; n >>= 1, k++)
        {
            if ((n & 1) != 0)
            {
                product = Multiply(PowersOfTwo[k & 31], product);
            }
        }

        return product;
    }

    // The product of two polynomials modulo the CRC polynomial, both in the reflected form.
    private static uint Multiply(uint a, uint b)
    {
        var product = 0u;
        for (var bit = One; bit != 0; bit >>= 1)
        {
            if ((a & bit) != 0)
            {
                product ^= b;
                if ((a & (bit - 1)) == 0)
                {
                    break;
                }
            }

            b = (b & 1) != 0 ? (b >> 1) ^ Polynomial : b >> 1;
        }

        return product;
    }

    private static uint[] MakePowersOfTwo()
    {
        var powers = new uint[32];
        var power = One >> 1;
        powers[0] = power;
        for (var k = 1; k < 32; k++)
        {
            power = Multiply(power, power);
            powers[k] = power;
        }

        return powers;
    }
}
