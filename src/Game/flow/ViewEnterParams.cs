/// <summary>The base of the records a view is entered with; a view that takes one declares a nested <c>EnterParams</c>.</summary>
public abstract class ViewEnterParams
{
}
