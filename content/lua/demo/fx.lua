-- demo.fx: a row of GPU-skinned heroes behind the crowd that change action by state (idle, run, attack) with the
-- cross-fade lengths of their blend table; an attack hits the next hero, which flashes, and now and then fades out
-- until it is hit again. Around them a field of small stones and moss drawn through the instancing manager, a few
-- instanced draws for the whole field.
local host = GameObject:Find("GameManager")
if host == nil then
  LogLua("demo.fx: no GameManager object, no effects")
  return
end
host:AddComponent("EffectsDemo")
LogLua("demo.fx: effects added")
