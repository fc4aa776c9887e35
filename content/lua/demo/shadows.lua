-- demo.shadows: the crowd's shadows on the map. A crowd shadow caster on the game manager asks for its receiver
-- shader and, once the shadow manager holds its silhouette and projector shaders (the effect manager's material
-- load asks for them), hangs a projector light above the area in front of the main camera: every character on the
-- layer "Npc" throws its silhouette onto the ground there.
--
-- The showcase floor under the crowd at the world's origin receives the shadow map of the scene's own shadow
-- manager (the object "ShadowMgr" of the scene, whose record names its depth shaders): it takes the receiver shader
-- here, since a scene refers to built-in assets only.
local SHADERS = "assets/artshader/shader.vessarn"
local floor = GameObject:Find("ShowcaseFloor")
if floor ~= nil then
  ResourceManager:GetInstance():LoadAsset(SHADERS, "ShadowMapReceiver", "Shader", function(shader)
    local renderer = floor:GetComponent("MeshRenderer")
    if shader == nil or renderer == nil then
      LogWarningLua("demo.shadows: no shadow-map receiver shader for the showcase floor")
      return
    end
    local material = renderer:Getmaterial()
    material:Setshader(shader)
    material:SetColor("_Color", Vector3(0.46, 0.48, 0.52))
    LogLua("demo.shadows: the showcase floor receives the crowd's shadow map")
  end)
end

local host = GameObject:Find("GameManager")
if host == nil or GameObject:Find("Main Camera") == nil then
  LogLua("demo.shadows: no game manager or main camera, no crowd shadow")
  return
end

local crowd = host:AddComponent("CrowdShadowCaster")
crowd:SetShadowStrength(0.45)
LogLua("demo.shadows: crowd shadow asked for")

-- Until the shaders are there the caster only asks again: confirm every half second for the first minute. The
-- receiver quad appears with the shadow.
local frames = 0
LuaLooper:GetInstance():FrameScheduleAlways(function()
  if frames < 0 then
    return
  end
  frames = frames + 1
  if GameObject:Find("CrowdShadowRecvr") ~= nil then
    LogLua("demo.shadows: crowd shadow cast after " .. frames .. " frames")
    frames = -1
  elseif frames % 15 == 0 and frames <= 1800 then
    crowd:ConfirmCaster()
  end
end, 1, 0, false)
