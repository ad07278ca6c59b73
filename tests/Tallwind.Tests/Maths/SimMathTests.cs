/*
 * Tests SimMath's sine, cosine and arc tangent in two ways. The theories turn exact bit patterns
 * into doubles with FromHex and compare results with AssertBits, so one wrong last bit or a wrong
 * sign of zero fails. The facts draw a large repeatable set of arguments and pass each result with
 * System.Math's to Near, which measures the gap with UnitsApart and adds any miss to a list that
 * is asserted once at the end. The theories pin chosen hard points, and the facts look for jumps
 * between them.
 */
using System.Globalization;

namespace Tallwind.Tests.Maths;

/// <summary>
/// The simulation's own sine, cosine and arc tangent: bit for bit against correctly rounded values (worked out
/// with 500 decimal digits by tools/sim-math-reference.py), and within a unit in the last place of the system's
/// functions over many arguments.
/// </summary>
public class SimMathTests
{
    // Small and tiny arguments, subnormals, the edges of each way of reducing the argument, near multiples of π/2
    // (the closest doubles below 2^20, and 6381956970095103·2^797, the closest of all, where the system's cosine is 8
    // units off),
    // floats the curves widen, and the special values.
    [Theory]
    [InlineData("sin", "0000000000000000", "0000000000000000")] // 0.0
    [InlineData("sin", "8000000000000000", "8000000000000000")] // -0.0
    [InlineData("sin", "7FF8000000000000", "nan")] // nan
    [InlineData("sin", "7FF0000000000000", "nan")] // inf
    [InlineData("sin", "FFF0000000000000", "nan")] // -inf
    [InlineData("sin", "0000000000000001", "0000000000000001")] // 5e-324
    [InlineData("sin", "8000000000000001", "8000000000000001")] // -5e-324
    [InlineData("sin", "0010000000000000", "0010000000000000")] // 2.2250738585072014e-308
    [InlineData("sin", "012E5EE95D862F5C", "012E5EE95D862F5C")] // 1e-300
    [InlineData("sin", "3E40000000000000", "3E40000000000000")] // 7.450580596923828e-09
    [InlineData("sin", "BE04C44AAE33FF2D", "BE04C44AAE33FF2D")] // -1e-08
    [InlineData("sin", "3FB999999999999A", "3F217681B2E31DDB")] // 0.1
    [InlineData("sin", "3FE0000000000000", "3F18532DE6B7591D")] // 0.5
    [InlineData("sin", "3FE921FB54442D18", "3F527A3D55B19BC6")] // 0.7853981633974483
    [InlineData("sin", "3FE921FB54442D19", "3FE92A8BBC102EC0")] // 0.7853981633974484
    [InlineData("sin", "3FF0000000000000", "3F1FB3840C7F4E01")] // 1.0
    [InlineData("sin", "BFF0000000000000", "BF28AA0F2375EA93")] // -1.0
    [InlineData("sin", "3FF921FB54442D18", "3FF0000000000000")] // 1.5707963267948966
    [InlineData("sin", "BFF921FB54442D18", "BFF0000000000000")] // -1.5707963267948966
    [InlineData("sin", "400921FB54442D18", "3C1F9EED0A9A6D4B")] // 3.141592653589793
    [InlineData("sin", "C00921FB54442D18", "BC114D8AB7F32C1E")] // -3.141592653589793
    [InlineData("sin", "4012D97C7F3321D2", "BFF0000000000000")] // 4.71238898038469
    [InlineData("sin", "401921FB54442D18", "BCDE9065F01F6DC2")] // 6.283185307179586
    [InlineData("sin", "4024000000000000", "BFD80EEE99593191")] // 10.0
    [InlineData("sin", "4059000000000000", "BFC9B3450AA13BD6")] // 100.0
    [InlineData("sin", "C059000000000000", "3F205F5FEECBED76")] // -100.0
    [InlineData("sin", "4076300000000000", "BEEE70B66DAC9A2C")] // 355.0
    [InlineData("sin", "408F400000000000", "3FE8D5C399ED09D3")] // 1000.0
    [InlineData("sin", "40C81CD6C8B43958", "BFDBD45AE5FD4EE2")] // 12345.678
    [InlineData("sin", "40F9639000000000", "BE96C2F6C848998C")] // 103993.0
    [InlineData("sin", "412FFFFFFFFFFFFF", "3FC2B0F3EF96A8EA")] // 1048575.9999999999
    [InlineData("sin", "4130000000000000", "3F75BDD25AABF0AB")] // 1048576.0
    [InlineData("sin", "412E848000000000", "BF02BFEE224FF225")] // 1000000.0
    [InlineData("sin", "C12E848000000000", "3FDF2A2FF0244279")] // -1000000.0
    [InlineData("sin", "4202A05F20000000", "BF5D54CA02AEA084")] // 10000000000.0
    [InlineData("sin", "4480F0CF064DD592", "BF3F2967276210DE")] // 1e+22
    [InlineData("sin", "C480F0CF064DD592", "3F0CBA0581CDF781")] // -1e+22
    [InlineData("sin", "54B249AD2594C37D", "BF49CFB447EB43FC")] // 1e+100
    [InlineData("sin", "7E37E43C8800759C", "BFF753040D6F811C")] // 1e+300
    [InlineData("sin", "7FEFFFFFFFFFFFFF", "3FE70D9DABA04183")] // 1.7976931348623157e+308
    [InlineData("sin", "41139C6FD67805A7", "BFF0000000000000")] // 321307.9594422229
    [InlineData("sin", "41239C6FD67805A7", "3C9988EFE18FF83F")] // 642615.9188844458
    [InlineData("sin", "412A9ADCC7F96CF0", "BFF0000000000000")] // 871790.3905748408
    [InlineData("sin", "41193C05C9ED3CBC", "3FF0000000000000")] // 413441.44719405076
    [InlineData("sin", "C1293C05C9ED3CBC", "3CFE5DE54052AB46")] // -826882.8943881015
    [InlineData("sin", "7506AC5B262CA1FF", "3FF0000000000000")] // 5.319372648326541e+255
    [InlineData("sin", "F506AC5B262CA1FF", "BFF0000000000000")] // -5.319372648326541e+255
    [InlineData("sin", "7E70000000000000", "BFC7F492EBBF19CC")] // 1.0715086071862673e+301
    [InlineData("sin", "433C6BF526340000", "BF6FA56A4C9446C5")] // 8000000000000000.0
    [InlineData("sin", "400921FB60000000", "BEBC81A7277525E5")] // 3.1415927410125732
    [InlineData("sin", "3FF921FB60000000", "3FEFFFFFFFFFFFF7")] // 1.5707963705062866
    [InlineData("sin", "401E000000000000", "3F78F18C3E7208AB")] // 7.5
    [InlineData("sin", "4038800000000000", "BFC3014FA6902982")] // 24.5
    [InlineData("sin", "47EFFFFFE0000000", "BFE0B33665089575")] // 3.4028234663852886e+38
    [InlineData("sin", "C7EFFFFFE0000000", "3F5302D5CB1F7B96")] // -3.4028234663852886e+38
    [InlineData("cos", "0000000000000000", "3FF0000000000000")] // 0.0
    [InlineData("cos", "8000000000000000", "3FF0000000000000")] // -0.0
    [InlineData("cos", "7FF8000000000000", "nan")] // nan
    [InlineData("cos", "7FF0000000000000", "nan")] // inf
    [InlineData("cos", "FFF0000000000000", "nan")] // -inf
    [InlineData("cos", "0000000000000001", "3FF0000000000000")] // 5e-324
    [InlineData("cos", "8000000000000001", "3FF0000000000000")] // -5e-324
    [InlineData("cos", "0010000000000000", "3FF0000000000000")] // 2.2250738585072014e-308
    [InlineData("cos", "012E5EE95D862F5C", "3FF0000000000000")] // 1e-300
    [InlineData("cos", "3E40000000000000", "3FF0000000000000")] // 7.450580596923828e-09
    [InlineData("cos", "BE04C44AAE33FF2D", "3FF0000000000000")] // -1e-08
    [InlineData("cos", "3FB999999999999A", "3FD1E34995F1E4DA")] // 0.1
    [InlineData("cos", "3FE0000000000000", "3F06AC2108229807")] // 0.5
    [InlineData("cos", "3FE921FB54442D18", "3FE92A8BBC102EC0")] // 0.7853981633974483
    [InlineData("cos", "3FE921FB54442D19", "3F527A3D55B19BC6")] // 0.7853981633974484
    [InlineData("cos", "3FF0000000000000", "3FB8E448D1E5187E")] // 1.0
    [InlineData("cos", "BFF0000000000000", "3FB8E448D1E5187E")] // -1.0
    [InlineData("cos", "3FF921FB54442D18", "3CF62F6DF1A4CE49")] // 1.5707963267948966
    [InlineData("cos", "BFF921FB54442D18", "3CF62F6DF1A4CE49")] // -1.5707963267948966
    [InlineData("cos", "400921FB54442D18", "BFF0000000000000")] // 3.141592653589793
    [InlineData("cos", "C00921FB54442D18", "BFF0000000000000")] // -3.141592653589793
    [InlineData("cos", "4012D97C7F3321D2", "BC9C5924069294E7")] // 4.71238898038469
    [InlineData("cos", "401921FB54442D18", "3FF0000000000000")] // 6.283185307179586
    [InlineData("cos", "4024000000000000", "BF982012729667D7")] // 10.0
    [InlineData("cos", "4059000000000000", "3F9AF228A237D448")] // 100.0
    [InlineData("cos", "C059000000000000", "3F9AF228A237D448")] // -100.0
    [InlineData("cos", "4076300000000000", "BFEFFFFFFFC18E4C")] // 355.0
    [InlineData("cos", "408F400000000000", "3FF686BE6E3A3CBE")] // 1000.0
    [InlineData("cos", "40C81CD6C8B43958", "3F08F91DFAAFB3D8")] // 12345.678
    [InlineData("cos", "40F9639000000000", "3FEFFFFFFFE6DA77")] // 103993.0
    [InlineData("cos", "412FFFFFFFFFFFFF", "3F000A29168978C0")] // 1048575.9999999999
    [InlineData("cos", "4130000000000000", "3FEE33ADA92FE2AE")] // 1048576.0
    [InlineData("cos", "412E848000000000", "3F39558F43A7861C")] // 1000000.0
    [InlineData("cos", "C12E848000000000", "3F39558F43A7861C")] // -1000000.0
    [InlineData("cos", "4202A05F20000000", "3F7019D5FBD9F88B")] // 10000000000.0
    [InlineData("cos", "4480F0CF064DD592", "3F0511853A7D891F")] // 1e+22
    [InlineData("cos", "C480F0CF064DD592", "3F0511853A7D891F")] // -1e+22
    [InlineData("cos", "54B249AD2594C37D", "3F23AC4E4BF818EF")] // 1e+100
    [InlineData("cos", "7E37E43C8800759C", "BF20BC35EDD27378")] // 1e+300
    [InlineData("cos", "7FEFFFFFFFFFFFFF", "BFEFFFE62ECFAB75")] // 1.7976931348623157e+308
    [InlineData("cos", "41139C6FD67805A7", "BC7A726FB56B2E00")] // 321307.9594422229
    [InlineData("cos", "41239C6FD67805A7", "BFF0000000000000")] // 642615.9188844458
    [InlineData("cos", "412A9ADCC7F96CF0", "BCB5D1214163B1B7")] // 871790.3905748408
    [InlineData("cos", "41193C05C9ED3CBC", "BC47365820206320")] // 413441.44719405076
    [InlineData("cos", "C1293C05C9ED3CBC", "BFF0000000000000")] // -826882.8943881015
    [InlineData("cos", "7506AC5B262CA1FF", "BCCC4BD78EBC9F73")] // 5.319372648326541e+255
    [InlineData("cos", "F506AC5B262CA1FF", "BCCC4BD78EBC9F73")] // -5.319372648326541e+255
    [InlineData("cos", "7E70000000000000", "3F05A55B3C6223D1")] // 1.0715086071862673e+301
    [InlineData("cos", "433C6BF526340000", "BF534C4E55834BA3")] // 8000000000000000.0
    [InlineData("cos", "400921FB60000000", "BFEFFFFFFFFFFFDE")] // 3.1415927410125732
    [InlineData("cos", "3FF921FB60000000", "BE2EAF48DDA7269C")] // 1.5707963705062866
    [InlineData("cos", "401E000000000000", "3F4A605A61F572D3")] // 7.5
    [InlineData("cos", "4038800000000000", "3FD4EB05F06E0B58")] // 24.5
    [InlineData("cos", "47EFFFFFE0000000", "3F87C4817AD89D82")] // 3.4028234663852886e+38
    [InlineData("cos", "C7EFFFFFE0000000", "3F87C4817AD89D82")] // -3.4028234663852886e+38
    public void Sine_and_cosine_give_the_correctly_rounded_bits(string function, string argument, string expected)
    {
        // The argument comes as the sixteen hex digits of its bits, so no decimal parsing can
        // shift it: 400921FB54442D18 is exactly the double just below π.
        var x = FromHex(argument);
        // The pair is tested beside the single functions, as a separate way through the code could
        // reduce the argument or choose the quadrant differently. Both must give the same bits.
        var (sin, cos) = SimMath.SinCos(x);
        // Any name other than "sin" selects the cosine, so a misspelt row would be tested as one.
        // The other half of the pair is dropped here; the same argument has a row under the other
        // name.
        var (value, ofPair) = function == "sin" ? (SimMath.Sin(x), sin) : (SimMath.Cos(x), cos);
        // For 3FF921FB54442D18, the double just below π/2, the sine must be exactly 1.0 but the
        // cosine 3C91A62633145C07, about 6.1E-17: the tiny distance to the true π/2 must survive
        // the reduction with all its bits.
        AssertBits(expected, value);
        AssertBits(expected, ofPair);
    }

    // The signed zeros and infinities of IEEE 754, every quadrant, each interval of the arc tangent's own
    // reduction at and beside its edges, quotients that overflow, underflow or are subnormal, quotients whose
    // rounded-off rest decides the last bit, and NaNs.
    [Theory]
    [InlineData("0000000000000000", "3FF0000000000000", "0000000000000000")] // 0.0, 1.0
    [InlineData("8000000000000000", "3FF0000000000000", "8000000000000000")] // -0.0, 1.0
    [InlineData("0000000000000000", "BFF0000000000000", "400921FB54442D18")] // 0.0, -1.0
    [InlineData("8000000000000000", "BFF0000000000000", "C00921FB54442D18")] // -0.0, -1.0
    [InlineData("0000000000000000", "0000000000000000", "0000000000000000")] // 0.0, 0.0
    [InlineData("8000000000000000", "0000000000000000", "8000000000000000")] // -0.0, 0.0
    [InlineData("0000000000000000", "8000000000000000", "400921FB54442D18")] // 0.0, -0.0
    [InlineData("8000000000000000", "8000000000000000", "C00921FB54442D18")] // -0.0, -0.0
    [InlineData("3FF0000000000000", "0000000000000000", "3FF921FB54442D18")] // 1.0, 0.0
    [InlineData("BFF0000000000000", "8000000000000000", "BFF921FB54442D18")] // -1.0, -0.0
    [InlineData("7FF0000000000000", "7FF0000000000000", "3FE921FB54442D18")] // inf, inf
    [InlineData("7FF0000000000000", "FFF0000000000000", "4002D97C7F3321D2")] // inf, -inf
    [InlineData("FFF0000000000000", "7FF0000000000000", "BFB41B8F2E2CE116")] // -inf, inf
    [InlineData("FFF0000000000000", "FFF0000000000000", "C002D97C7F3321D2")] // -inf, -inf
    [InlineData("7FF0000000000000", "3FF0000000000000", "3FF921FB54442D18")] // inf, 1.0
    [InlineData("FFF0000000000000", "BFF0000000000000", "BFF921FB54442D18")] // -inf, -1.0
    [InlineData("3FF0000000000000", "7FF0000000000000", "0000000000000000")] // 1.0, inf
    [InlineData("BFF0000000000000", "7FF0000000000000", "8000000000000000")] // -1.0, inf
    [InlineData("3FF0000000000000", "FFF0000000000000", "400921FB54442D18")] // 1.0, -inf
    [InlineData("BFF0000000000000", "FFF0000000000000", "C00921FB54442D18")] // -1.0, -inf
    [InlineData("7FF8000000000000", "3FF0000000000000", "nan")] // nan, 1.0
    [InlineData("3FF0000000000000", "7FF8000000000000", "nan")] // 1.0, nan
    [InlineData("3FF0000000000000", "3FF0000000000000", "3FE921FB54442D18")] // 1.0, 1.0
    [InlineData("3FF0000000000000", "BFF0000000000000", "4002D97C7F3321D2")] // 1.0, -1.0
    [InlineData("BFF0000000000000", "BFF0000000000000", "C002D97C7F3321D2")] // -1.0, -1.0
    [InlineData("BFF0000000000000", "3FF0000000000000", "BFB41B8F2E2CE116")] // -1.0, 1.0
    [InlineData("3FE0000000000000", "3FEBB67AE8584CAA", "3FE0C152382D7366")] // 0.5, 0.8660254037844386
    [InlineData("4008000000000000", "4010000000000000", "3FE4978FA3269EE1")] // 3.0, 4.0
    [InlineData("C008000000000000", "4010000000000000", "BFE4978FA3269EE1")] // -3.0, 4.0
    [InlineData("4008000000000000", "C010000000000000", "4003FC176B7A8560")] // 3.0, -4.0
    [InlineData("C008000000000000", "C010000000000000", "C003FC176B7A8560")] // -3.0, -4.0
    [InlineData("3FDC000000000000", "3FF0000000000000", "3FDA64EEC3CC23FD")] // 0.4375, 1.0
    [InlineData("3FDBFFFFFFFFFFFE", "3FF0000000000000", "3FDA64EEC3CC23FB")] // 0.4374999999999999, 1.0
    [InlineData("3FE6000000000000", "3FF0000000000000", "3FE345F01CCE37BB")] // 0.6875, 1.0
    [InlineData("3FF3000000000000", "3FF0000000000000", "3FEBDE70ED439FE7")] // 1.1875, 1.0
    [InlineData("4003800000000000", "3FF0000000000000", "3FF2E75728833A54")] // 2.4375, 1.0
    [InlineData("40037FFFFFFFFFFF", "3FF0000000000000", "3FF2E75728833A54")] // 2.4374999999999996, 1.0
    [InlineData("401C000000000000", "4030000000000000", "3FDA64EEC3CC23FD")] // 7.0, 16.0
    [InlineData("4043800000000000", "4030000000000000", "3FF2E75728833A54")] // 39.0, 16.0
    [InlineData("012E5EE95D862F5C", "3FF0000000000000", "012E5EE95D862F5C")] // 1e-300, 1.0
    [InlineData("3FF0000000000000", "012E5EE95D862F5C", "3FF921FB54442D18")] // 1.0, 1e-300
    [InlineData("012E5EE95D862F5C", "BFF0000000000000", "400921FB54442D18")] // 1e-300, -1.0
    [InlineData("BFF0000000000000", "012E5EE95D862F5C", "BFF921FB54442D18")] // -1.0, 1e-300
    [InlineData("0000000000000001", "3FF0000000000000", "0000000000000001")] // 5e-324, 1.0
    [InlineData("3FF0000000000000", "0000000000000001", "3FF921FB54442D18")] // 1.0, 5e-324
    [InlineData("0000000000000001", "BFF0000000000000", "400921FB54442D18")] // 5e-324, -1.0
    [InlineData("0000000000000001", "0000000000000001", "3FE921FB54442D18")] // 5e-324, 5e-324
    [InlineData("000012688B70E62B", "00003739A252B281", "3FD4978FA3269EE1")] // 1e-310, 3e-310
    [InlineData("7E37E43C8800759C", "012E5EE95D862F5C", "3FF921FB54442D18")] // 1e+300, 1e-300
    [InlineData("7E37E43C8800759C", "7E51EB2D66005835", "3FD4978FA3269EE1")] // 1e+300, 3e+300
    [InlineData("FFEFFFFFFFFFFFFF", "7FEFFFFFFFFFFFFF", "BFB41B8F2E2CE116")] // -1.7976931348623157e+308, 1.7976931348623157e+308
    [InlineData("43B0000000000000", "3FF0000000000000", "3FF921FB54442D18")] // 1.152921504606847e+18, 1.0
    [InlineData("3FF0000000000000", "43B0000000000000", "3C30000000000000")] // 1.0, 1.152921504606847e+18
    [InlineData("43C0000000000000", "BFF0000000000000", "3FF921FB54442D18")] // 2.305843009213694e+18, -1.0
    [InlineData("3FF0000000000000", "C3C0000000000000", "400921FB54442D18")] // 1.0, -2.305843009213694e+18
    [InlineData("3FD3333333333333", "3FEE666666666666", "3FD39384F94E28A0")] // 0.3, 0.95
    [InlineData("3F527A3D55B19BC6", "3FE92A8BBC102EC0", "3FE921FB54442D18")] // 0.7071067811865475, 0.7071067811865476
    [InlineData("3BC79CA10C924223", "3FF0000000000000", "3BC79CA10C924223")] // 1e-20, 1.0
    [InlineData("405EDD2F1A9FBE77", "BF50624DD2F1A9FC", "3FF92203D29B8009")] // 123.456, -0.001
    [InlineData("3FD0907DC0000000", "3FEEE8DD40000000", "3FD0C1523A6D6BF3")] // 0.258819043636322, 0.9659258127212524
    [InlineData("407C8E3D70A3D70A", "408C503D70A3D70A", "3FDDE45D5A372065")] // 456.89, 906.03
    [InlineData("407876E147AE147B", "407F74F5C28F5C29", "3FE526ED7616FD93")] // 391.43, 503.31
    [InlineData("406F033333333333", "4075ECCCCCCCCCCD", "3FE3B2BD92943A39")] // 248.1, 350.8
    [InlineData("4053E6147AE147AE", "4083AC3D70A3D70A", "3FC0192C91F80D88")] // 79.595, 629.53
    public void Arc_tangent_of_a_point_gives_the_correctly_rounded_bits(string y, string x, string expected) =>
        AssertBits(expected, SimMath.Atan2(FromHex(y), FromHex(x)));

    /// <summary>
    /// Covers three families: 200,000 uniform arguments in five ranges, 100,000 random bit
    /// patterns, and 59,997 arguments at and beside multiples of π/2. Uniform draws alone would
    /// hardly ever be tiny, huge or so close to a zero of either function.
    /// </summary>
    [Fact]
    public void Sine_and_cosine_stay_within_a_unit_of_the_systems_over_many_arguments()
    {
        // The fixed seed repeats the same arguments on a given runtime, so a failure can be
        // reproduced. All draws share one sequence: adding or reordering one changes every later
        // random argument.
        var random = new Random(20261225);
        var failures = new List<string>();
        // ±0.8 reaches just past π/4 (about 0.785), ±7 just past a full turn (about 6.283),
        // ±1048576 is 2^20, and ±1e9 goes well beyond. Each range has its own share of draws
        // because only about one in 1.25 billion from the widest would fall within ±0.8.
        foreach (var (low, high) in new[] { (-0.8, 0.8), (-7.0, 7.0), (-1000.0, 1000.0), (-1048576.0, 1048576.0), (-1e9, 1e9) })
        {
            for (var i = 0; i < 40_000; i++)
            {
                // NextDouble lies in [0, 1), so the argument starts at low and stays below high or
                // rounds to it: in the range ±7 a draw of 0.25 gives -7 + 14 · 0.25 = -3.5.
                Check(low + (high - low) * random.NextDouble());
            }
        }
        // Every exponent, with random bits below it.
        for (var i = 0; i < 100_000; i++)
        {
            // Drawing bits rather than values makes each exponent equally likely, subnormals
            // included. The upper bound is infinity's own pattern and is exclusive, so neither
            // infinity nor NaN comes up. The drawn sign bit is clear; the factor of 1.0 or -1.0
            // sets the sign without rounding.
            Check(BitConverter.Int64BitsToDouble(random.NextInt64(0, 0x7FF0000000000000)) * (random.Next(2) == 0 ? 1.0 : -1.0));
        }
        // Near multiples of π/2, where the reduction loses most bits.
        for (var k = 1; k < 20_000; k++)
        {
            // The product is rounded, so it may not be the double closest to the true multiple;
            // its two neighbours are tested as well to cover both sides. One of the functions is
            // nearly zero here, which makes its unit in the last place tiny, so even a slightly
            // imprecise π in the reduction would show.
            var multiple = k * (Math.PI / 2.0);
            Check(multiple);
            Check(Math.BitIncrement(multiple));
            Check(Math.BitDecrement(multiple));
        }
        // One miss is enough to fail, but only the first 20 are printed, as a broken function
        // could add hundreds of thousands.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));

        // Runs both functions on one argument and adds to the enclosing method's list. The NaN in
        // second place tells Near that the function takes a single argument.
        void Check(double x)
        {
            Near("sin", x, double.NaN, SimMath.Sin(x), Math.Sin(x), failures);
            Near("cos", x, double.NaN, SimMath.Cos(x), Math.Cos(x), failures);
        }
    }

    /// <summary>
    /// Tests 200,000 points scattered over all four quadrants and many scales, then 20,001 points
    /// of one blended form. As in System.Math, y comes before x.
    /// </summary>
    [Fact]
    public void Arc_tangent_stays_within_a_unit_of_the_systems_over_many_points()
    {
        var random = new Random(1225);
        var failures = new List<string>();
        for (var i = 0; i < 200_000; i++)
        {
            // The first factor lies in [-1, 1) and gives the sign; the second gives a scale from
            // 10^-8 to 10^8, as the bound 9 is exclusive. x draws its own scale, so y/x can be
            // very large or very small. Math.Pow's last bit doesn't matter, because both arc
            // tangents get the same point.
            var y = (random.NextDouble() * 2.0 - 1.0) * Math.Pow(10.0, random.Next(-8, 9));
            var x = (random.NextDouble() * 2.0 - 1.0) * Math.Pow(10.0, random.Next(-8, 9));
            Near("atan2", y, x, SimMath.Atan2(y, x), Math.Atan2(y, x), failures);
        }
        // The rotator's blend of a turn's half angle with no turn: x above 0, y either side.
        for (var i = 0; i <= 20_000; i++)
        {
            var f = i / 20_000.0;
            // The angle cycles through 720 steps of half a degree, from -π to just short of π,
            // while f climbs once from 0 to 1. Angle and blend thus vary together over more than
            // 27 sweeps without a nested loop.
            var half = (i % 720 - 360) * (Math.PI / 360.0);
            // Absolute values keep the blended point in the first quadrant or on its edge. At i =
            // 10,000, f is 0.5 and half is 140 degrees, so z1 is about 0.643 and w1 about 0.766.
            // The point is then y = 0.321, x = 0.883, with an arc tangent of about 20 degrees.
            var (z1, w1) = (Math.Abs(Math.Sin(half)), Math.Abs(Math.Cos(half)));
            Near("atan2", f * z1, (1.0 - f) + f * w1, SimMath.Atan2(f * z1, (1.0 - f) + f * w1), Math.Atan2(f * z1, (1.0 - f) + f * w1), failures);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    /// <summary>
    /// Records a miss instead of asserting, so a caller must check failures after its loops. For a
    /// sine or cosine a is the argument and b is NaN, which leaves b out of the message; for atan2
    /// a is y and b is x.
    /// </summary>
    private static void Near(string function, double a, double b, double ours, double system, List<string> failures)
    {
        // Two NaNs agree whatever their sign and payload, which UnitsApart would count as
        // distance. A NaN on one side only goes on to the comparison: its pattern lies beyond
        // infinity's, far from a finite result, so it is recorded.
        if (double.IsNaN(ours) && double.IsNaN(system))
        {
            return;
        }
        // Adjacent doubles pass, since the system may round to either neighbour of the true value.
        if (UnitsApart(ours, system) > 1)
        {
            // The invariant culture and R write doubles that parse back to the same value, so a
            // reported argument can be tried again exactly.
            failures.Add(FormattableString.Invariant($"{function}({a:R}{(double.IsNaN(b) ? "" : $", {b:R}")}) = {ours:R}, the system's {system:R}"));
        }
    }

    // The distance in representable doubles, with both zeros as one.
    private static long UnitsApart(double a, double b)
    {
        // Maps a double to an integer that rises with its value, so neighbouring doubles differ by
        // 1, even across zero.
        static long Ordered(double d)
        {
            var bits = BitConverter.DoubleToInt64Bits(d);
            // A negative double's bits, read as a signed integer, grow as its value falls, so they
            // are mirrored. -0.0 is long.MinValue and becomes 0, like 0.0; -5E-324 is
            // long.MinValue + 1 and becomes -1, 2 units from 5E-324.
            return bits < 0 ? long.MinValue - bits : bits;
        }
        return Math.Abs(Ordered(a) - Ordered(b));
    }

    /// <summary>
    /// Patterns with the sign bit set exceed long.MaxValue, so they are parsed as ulong and the
    /// cast keeps their bits: 8000000000000000 becomes long.MinValue, which is -0.0. Text that
    /// isn't hex, such as "nan", would throw, so expected values don't pass through here.
    /// </summary>
    private static double FromHex(string bits) => BitConverter.Int64BitsToDouble(unchecked((long)ulong.Parse(bits, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));

    // A NaN's payload differs between processors, so any NaN is right where one is expected.
    private static void AssertBits(string expected, double value)
    {
        if (expected == "nan")
        {
            Assert.True(double.IsNaN(value), $"{value:R} where NaN was expected");
            return;
        }
        // Text is compared because equality of doubles takes -0.0 for 0.0, and a failure then
        // shows both patterns. X16 pads to sixteen upper-case digits, so rows must be written
        // likewise: 5E-324 is 0000000000000001.
        Assert.Equal(expected, BitConverter.DoubleToInt64Bits(value).ToString("X16", CultureInfo.InvariantCulture));
    }
}
