/*
 * Tests the Luhn sum and the brand lookup of CreditCard on bare strings, without a form or field.
 * The numbers in CreditCard.TestCardNums run one per case through the first test, which also asks
 * CardFieldChecks to accept the long enough ones; the other two tests list their edge cases by
 * hand.
 */
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Tests.Payments;

public class CreditCardTests
{
    public static TheoryData<string> TestNumbers()
    {
        var data = new TheoryData<string>();
        foreach (string number in CreditCard.TestCardNums) data.Add(number);
        return data;
    }

    [Theory]
    [MemberData(nameof(TestNumbers))]
    public void Public_test_numbers_pass_Luhn_and_any_one_digit_changed_fails(string number)
    {
        Assert.True(CreditCard.IsLuhnValid(number));
        // Real numbers have their brand's length: the card panel takes each one of 14 digits or more.
        if (number.Length >= CardFieldChecks.MinCardDigits) Assert.Null(CardFieldChecks.CheckCardNumber(number));
        for (int i = 0; i < number.Length; i++)
        {
            char[] mutated = number.ToCharArray();
            // Raises one digit by one, with 9 wrapping to 0, so the number always differs in
            // exactly that place. Luhn catches this at doubled places too, since doubling and
            // adding the digits still gives ten different values for the ten digits.
            mutated[i] = (char)('0' + (mutated[i] - '0' + 1) % 10);
            Assert.False(CreditCard.IsLuhnValid(new string(mutated)), new string(mutated));
        }
    }

    /// <summary>
    /// The first column only shows what a candidate was made from and is not read. Swapping 4 and 1
    /// lowers the sum from 30 to 27, as the doubled 4 counts 8 and the doubled 1 only 2. The empty
    /// string passes with a sum of 0, so a caller has to check the length itself.
    /// </summary>
    [Theory]
    [InlineData("4111111111111111", "4111111111111121", false)] // 1 1 → 2 1 at an undoubled place
    [InlineData("4111111111111111", "1411111111111111", false)] // 4 and 1 swapped
    [InlineData("79927398713", "79927398713", true)]
    [InlineData("", "", true)]
    [InlineData("4111111111111111", "4111 1111 1111 1111", false)] // spaces are not digits
    [InlineData("4111111111111111", "411111111111111x", false)]
    public void Luhn_refuses_swaps_and_anything_that_is_not_a_digit(string _, string candidate, bool valid)
    {
        Assert.Equal(valid, CreditCard.IsLuhnValid(candidate));
    }

    /// <summary>
    /// The index cannot be worked out from the name: "Master" comes with 1 for a 5555 number and
    /// with 2 for a 3782 one. Brands without an index give -1, and so does an empty number, whose
    /// name is empty.
    /// </summary>
    [Theory]
    [InlineData("4111111111111111", "Visa", 0)]
    [InlineData("5555555555554444", "Master", 1)]
    [InlineData("5019717010103742", "Maestro", 1)]
    [InlineData("378282246310005", "Master", 2)]
    [InlineData("3530111333300000", "JCB", -1)]
    [InlineData("6200000000000005", "Unionpay", -1)]
    [InlineData("6011111111111117", "Discover", -1)]
    [InlineData("7", "Gasoline", -1)]
    [InlineData("", "", -1)]
    public void Brands_come_from_the_first_digits(string number, string brand, int index)
    {
        Assert.Equal((brand, index), (CreditCard.GetBINName(number), CreditCard.GetBINNameIdx(number)));
    }
}
