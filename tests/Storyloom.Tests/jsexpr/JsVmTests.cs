/*
 * Drives JsVm directly, without the parser: the tests push values, chain operations that return
 * the machine, and read the outcome with PopGet, Peek or Count. Operands go on left to right, so
 * the right one is on top when an operation runs. Tests about variables hand the machine a
 * dictionary and keep hold of it, so they can inspect the same table afterwards. Assert.Same is
 * used where it matters which JsValue object comes back, and ToString where only its content does.
 */
using Storyloom.JsExpr;

namespace Storyloom.Tests.JsExpr;

public class JsVmTests
{
    [Fact]
    public void Store_overwrites_the_tables_own_object_and_leaves_it_on_the_stack()
    {
        var x = new JsValue(1m);
        var table = new Dictionary<string, JsValue> { ["x"] = x };
        var vm = new JsVm(table);

        // PushRef puts the table's own object below the 5, which lets the store change that object
        // in place. The 5 is consumed and x stays, hence a count of 1.
        vm.PushRef("x").Push(new JsValue(5m)).Store_1S_1();

        Assert.Same(x, table["x"]);
        Assert.Same(x, vm.Peek());
        Assert.Equal("5", x.ToString());
        Assert.Equal(1, vm.Count);
    }

    [Fact]
    public void To_array_keeps_the_push_order_and_pop_get_returns_the_top_first()
    {
        var vm = new JsVm();
        var values = new[] { new JsValue(1m), new JsValue(2m), new JsValue(3m) };

        // ToArray(3) replaces three values by one array in push order, while PopGet(3) hands them
        // back as 3, 2, 1. ToArray(0) takes nothing, so it works on an empty stack.
        Assert.Equal("[1, 2, 3]", vm.Push(values).ToArray(3).PopGet().ToString());
        Assert.Equal(values.Reverse(), vm.Push(values).PopGet(3));
        Assert.Equal("[]", vm.ToArray(0).PopGet().ToString());
    }

    [Fact]
    public void A_deep_stack_keeps_its_order_past_the_values_held_inline()
    {
        var values = Enumerable.Range(0, 40).Select(i => new JsValue((decimal)i)).ToArray();
        var vm = new JsVm().Push(values);

        Assert.Same(values[^1], vm.Peek());
        // Of the pushed 0 to 39, this takes 39 down to 10, so exactly 0 to 9 remain for
        // ToArray(10) below.
        Assert.Equal(values.Reverse().Take(30), vm.PopGet(30));
        Assert.Equal(string.Join(", ", Enumerable.Range(0, 10)), vm.ToArray(10).PopGet().ToString().Trim('[', ']'));
        Assert.Equal(0, vm.Count);
    }

    [Fact]
    public void Push_makes_an_empty_value_for_an_absent_first_value_and_skips_absent_others()
    {
        var a = new JsValue(1m);
        // The cast makes the null a single absent value rather than an absent array. The stack
        // then holds an empty value with a twice above it, because the null between them adds
        // nothing.
        var vm = new JsVm().Push((JsValue?)null).Push(a, null, a);

        Assert.Equal([a, a], vm.PopGet(2));
        Assert.Equal(JsValueKind.Empty, vm.PopGet().Kind);
    }

    [Fact]
    public void Dup_pushes_the_same_object_and_swap_exchanges_the_top_two()
    {
        var a = new JsValue(1m);
        var b = new JsValue(2m);
        var vm = new JsVm().Push(a).Dup_1();
        Assert.Same(vm.PopGet(), vm.PopGet());

        // After the swap a is on top, so popping two gives a first, although b was pushed last.
        Assert.Equal([a, b], new JsVm().Push(a, b).Swap_2().PopGet(2));
    }

    [Fact]
    public void An_empty_stack_is_a_stack_empty_error_and_what_was_popped_stays_popped()
    {
        Assert.Throws<JsStackEmptyException>(() => new JsVm().Pop());
        Assert.Throws<JsStackEmptyException>(() => new JsVm().Peek());

        var vm = new JsVm().Push(new JsValue(1m));
        // The addition pops the 1 before it finds no second operand. The failure does not put it
        // back, so the count is 0 and not 1.
        Assert.Throws<JsStackEmptyException>(() => vm.Add_2DS());
        Assert.Equal(0, vm.Count);
    }

    [Fact]
    public void Load_pushes_a_variable_by_name_and_load_ref_through_a_variable_holding_a_name()
    {
        var x = new JsValue(1m);
        var table = new Dictionary<string, JsValue> { ["x"] = x, ["p"] = new("x"), ["n"] = new(3m) };
        var vm = new JsVm(table);

        Assert.Same(x, vm.Push(new JsValue("x")).Load().PopGet());
        Assert.Same(x, vm.Push(new JsValue("x")).Load_Array().PopGet());
        // LoadRef goes two steps: "p" names a variable whose value is the text "x", and that text
        // names the object to push. With "n" the second step fails, since 3 is not a name.
        Assert.Same(x, vm.Push(new JsValue("p")).LoadRef().PopGet());
        Assert.Throws<JsInvalidConversionException>(() => vm.Push(new JsValue(1m)).Load());
        Assert.Throws<JsInvalidConversionException>(() => vm.Push(new JsValue("n")).LoadRef());
        Assert.Throws<JsUndeclaredVariableException>(() => vm.Push(new JsValue("y")).Load());
        // Names are case-sensitive: "X" does not find "x".
        Assert.Throws<JsUndeclaredVariableException>(() => vm.PushRef("X"));
    }

    [Fact]
    public void Store_array_maps_the_name_to_the_value_object_and_leaves_the_old_object_alone()
    {
        var old = new JsValue(1m);
        var fresh = new JsValue(2m);
        var table = new Dictionary<string, JsValue> { ["x"] = old };

        // The value goes on first and the name second, so the name is on top. The entry is
        // replaced rather than its object changed, and an unknown name such as "y" is added.
        var vm = new JsVm(table).Push(fresh).Push(new JsValue("x")).Store_Array()
            .Push(fresh).Push(new JsValue("y")).Store_Array();

        Assert.Same(fresh, table["x"]);
        Assert.Same(fresh, table["y"]);
        Assert.Equal("1", old.ToString());
        Assert.Equal(0, vm.Count);
    }

    /// <summary>
    /// The quotient is floored, not cut off: -7 / 2 is -3.5 and gives -4, leaving -7 - (-4 * 2) =
    /// 1. A remainder other than zero therefore has the sign of the divisor, as 7 and -2 give -1.
    /// </summary>
    [Theory]
    [InlineData(7, 2, "3", "1")]
    [InlineData(-7, 2, "-4", "1")]
    [InlineData(7, -2, "-4", "-1")]
    [InlineData(7.5, 2, "3", "1.5")]
    public void Integer_division_rounds_down_and_its_remainder_goes_with_it(double left, double right, string quotient, string remainder)
    {
        // Attribute arguments cannot be decimal, so the rows carry doubles that are converted
        // here.
        var l = new JsValue((decimal)left);
        var r = new JsValue((decimal)right);

        Assert.Equal(quotient, new JsVm().Push(l, r).IDiv_2D().PopGet().ToString());
        Assert.Equal(remainder, new JsVm().Push(l, r).Rem_2D().PopGet().ToString());
    }

    [Fact]
    public void The_conversion_and_negation_operations_push_new_values()
    {
        Assert.Equal("\"2.50\"", new JsVm().Push(new JsValue(2.50m)).ToStr().PopGet().ToString());
        Assert.Equal("1.5", new JsVm().Push(new JsValue("1.5")).ToDec().PopGet().ToString());
        Assert.Equal("False", new JsVm().Push(new JsValue("false")).ToBool().PopGet().ToString());
        Assert.Equal("False", new JsVm().Push(new JsValue(true)).Not_1B().PopGet().ToString());
        // Bitwise not on a 32-bit integer: ~5 is -6.
        Assert.Equal("-6", new JsVm().Push(new JsValue(5m)).Not_1i32().PopGet().ToString());
        Assert.Equal("1", new JsVm().Push(new JsValue(3m), new JsValue(1m)).And_2i32().PopGet().ToString());
    }

    [Fact]
    public void Call_hands_the_function_the_machine_and_the_arguments_last_first()
    {
        JsVm? seenVm = null;
        JsValue[]? seenArgs = null;
        var a = new JsValue("a");
        var b = new JsValue("b");
        var f = new JsValue((vm, args) =>
        {
            seenVm = vm;
            seenArgs = args;
            vm.Push(new JsValue(true));
        });
        // The function lies below its arguments. Call(2) pops b and then a, which is why the array
        // arrives last argument first.
        var machine = new JsVm().Push(f, a, b);

        machine.Call(2);

        Assert.Same(machine, seenVm);
        Assert.Equal([b, a], seenArgs);
        Assert.Equal("True", machine.PopGet().ToString());
        Assert.Equal(0, machine.Count);
    }

    [Fact]
    public void Index_into_pushes_the_element_object_and_rejects_an_index_that_is_not_a_number()
    {
        var element = new JsValue(9m);
        var array = new JsValue([new JsValue(1m), element]);

        Assert.Same(element, new JsVm().Push(array, new JsValue(1m)).IndexInto_1A_1D().Peek());
        Assert.Throws<JsInvalidConversionException>(() => new JsVm().Push(array, new JsValue("1")).IndexInto_1A_1D());
        // Text does not count as an array, so "ab" cannot be indexed, even with a valid number.
        Assert.Throws<JsNotAnArrayException>(() => new JsVm().Push(new JsValue("ab"), new JsValue(0m)).IndexInto_1A_1D());
    }
}
