-- demo.crowd: a crowd of GPU-skinned heroes in front of the showcase camera, each on its own clip and phase, one of
-- them cross-fading to its next clip every half second, and the first one driven by W, A, S and D; and the
-- townsfolk on the map behind the hero, a row of four that change clips every three seconds. All heroes share one
-- animation package, so every character is in one instanced draw a frame (one per layer they stand on).
local host = GameObject:Find("GameManager")
if host == nil then
  LogLua("demo.crowd: no GameManager object, no crowd")
  return
end
host:AddComponent("GPUSkinningCrowd")
LogLua("demo.crowd: crowd added")

-- The townsfolk wait switched off in the scene, so a scene loaded without this demo loads no character.
local townsfolk = GameObject:Find("Townsfolk")
local row = townsfolk ~= nil and townsfolk:Gettransform():Find("Row") or nil
if row ~= nil then
  row:GetgameObject():SetActive(true)
  LogLua("demo.crowd: townsfolk on the map")
end
