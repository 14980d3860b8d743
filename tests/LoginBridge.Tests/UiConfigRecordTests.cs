/*
 * Uses reflection to pin the public fields of QuickpassUiConfig and their starting values, and
 * checks that Widget has value semantics.
 */
using System.Reflection;
using GameMain;

namespace LoginBridge.Tests;

public class UiConfigRecordTests
{
    [Fact]
    public void A_new_record_has_only_the_three_true_flags_set_and_no_widget_list()
    {
        var fields = typeof(QuickpassUiConfig).GetFields(BindingFlags.Public | BindingFlags.Instance);
        Assert.Equal(149, fields.Length);

        var config = new QuickpassUiConfig();
        var set = fields.Where(f =>
        {
            var value = f.GetValue(config);
            // Each value is compared with the default of its field's type, so false, 0 and null
            // drop out and true stays.
            return value is not null && !value.Equals(f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        }).Select(f => f.Name);
        Assert.Equal(["backPressedAvailable", "isShowLoading", "privacyState"], set.Order());
        Assert.Null(config.widgets);
    }

    [Fact]
    public void A_widget_taken_out_of_the_list_is_a_copy()
    {
        var config = new QuickpassUiConfig { widgets = [new Widget { viewId = "a", width = 10 }] };
        var copy = config.widgets[0];
        // Touches the local copy alone; were Widget a class, the list would show "b" and 20 below.
        copy.viewId = "b";
        copy.width = 20;

        Assert.Equal("a", config.widgets[0].viewId);
        Assert.Equal(10, config.widgets[0].width);
        Assert.Equal(default, new Widget());
    }
}
