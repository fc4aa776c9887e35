namespace Client;

/// <summary>The names of the three bookkeeping tables the host creates in the registry of every new state.</summary>
public static class LuaMapping
{
    public const string TOLUA_REFID_PTR_MAPPING = "toluafix_refid_ptr_mapping";
    public const string TOLUA_REFID_TYPE_MAPPING = "toluafix_refid_type_mapping";
    public const string TOLUA_REFID_FUNCTION_MAPPING = "toluafix_refid_function_mapping";
}
