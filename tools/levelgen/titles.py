"""The instruction line of each level of chapter 6, in the term table's languages (English first)."""
TITLES = {
    51: ["Get the rock out of the dish, put the antenna in, send the signal round the cloud and call home",
         "Lấy hòn đá ra khỏi chảo, cắm ăng-ten vào, gửi tín hiệu vòng qua đám mây rồi gọi về nhà",
         "Saca la roca de la antena, pon la varilla, envía la señal rodeando la nube y llama a casa",
         "Sors le caillou de l'antenne, mets la tige, envoie le signal autour du nuage et appelle la maison",
         "Убери камень из тарелки, вставь антенну, пошли сигнал в обход тучи и позвони домой",
         "Tire a pedra da antena, coloque a haste, mande o sinal contornando a nuvem e ligue para casa",
         "Keluarkan batu dari parabola, pasang antena, kirim sinyal memutari awan, lalu telepon rumah"],
    52: ["Take the lid off quietly, tiptoe past the dragon and take a cookie",
         "Nhẹ nhàng mở nắp, rón rén đi qua con rồng rồi lấy một chiếc bánh quy",
         "Quita la tapa sin ruido, pasa de puntillas junto al dragón y coge una galleta",
         "Enlève le couvercle sans bruit, passe sur la pointe des pieds près du dragon et prends un biscuit",
         "Тихо сними крышку, на цыпочках обойди дракона и возьми печенье",
         "Tire a tampa sem barulho, passe na ponta dos pés pelo dragão e pegue um biscoito",
         "Buka tutupnya pelan-pelan, berjingkat melewati naga, lalu ambil kue"],
}
