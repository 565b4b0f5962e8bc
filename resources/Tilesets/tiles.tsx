<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" name="tiles" tilewidth="32" tileheight="32" tilecount="260" columns="26">
 <image source="tiles.png" width="832" height="320"/>
 <tile id="6">
  <animation>
   <frame tileid="6" duration="160"/>
   <frame tileid="240" duration="160"/>
   <frame tileid="7" duration="160"/>
   <frame tileid="241" duration="160"/>
  </animation>
 </tile>
 <tile id="7">
  <animation>
   <frame tileid="7" duration="160"/>
   <frame tileid="241" duration="160"/>
   <frame tileid="6" duration="160"/>
   <frame tileid="240" duration="160"/>
  </animation>
 </tile>
 <tile id="8">
  <animation>
   <frame tileid="8" duration="220"/>
   <frame tileid="242" duration="220"/>
   <frame tileid="9" duration="220"/>
   <frame tileid="243" duration="220"/>
  </animation>
 </tile>
 <tile id="9">
  <animation>
   <frame tileid="9" duration="220"/>
   <frame tileid="243" duration="220"/>
   <frame tileid="8" duration="220"/>
   <frame tileid="242" duration="220"/>
  </animation>
 </tile>
</tileset>
