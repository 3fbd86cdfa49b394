// Stand-in until the store lands.
namespace Engine;
public sealed class SettingsStore { public SettingsStore(string p){} public int GetInt(string k,int d=0)=>d; public float GetFloat(string k,float d=0)=>d; public string GetString(string k,string d="")=>d; public void SetInt(string k,int v){} public void SetFloat(string k,float v){} public void SetString(string k,string v){} public bool HasKey(string k)=>false; public void DeleteKey(string k){} public void DeleteAll(){} public void Save(){} }
